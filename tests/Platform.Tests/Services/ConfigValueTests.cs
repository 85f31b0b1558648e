using Platform.Services;

namespace Platform.Tests.Services;

public sealed class ConfigValueTests
{
    private static ConfigValue Value(string text) => new("Key", text, ConfigValueSource.RemoteValue);

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" yes ", true)]
    [InlineData("1", true)]
    [InlineData("on", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("Off", false)]
    [InlineData("n", false)]
    public void Boolean_words(string text, bool expected) => Assert.Equal(expected, Value(text).BooleanValue);

    [Theory]
    [InlineData("")]
    [InlineData("maybe")]
    [InlineData("2")]
    public void Other_text_is_not_a_boolean(string text) => Assert.Throws<FormatException>(() => Value(text).BooleanValue);

    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void Integers_are_64_bit(string text, long expected) => Assert.Equal(expected, Value(text).LongValue);

    [Theory]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("12abc")]
    [InlineData("9223372036854775808")]
    public void Other_text_is_not_an_integer(string text) => Assert.Throws<FormatException>(() => Value(text).LongValue);

    [Fact]
    public void Doubles_use_the_invariant_culture_and_refuse_empty_and_infinite_text()
    {
        Assert.Equal(2.9, Value("2.9").DoubleValue);
        Assert.Throws<FormatException>(() => Value("").DoubleValue);
        Assert.Throws<FormatException>(() => Value("Infinity").DoubleValue);
        Assert.Equal("", Value("").StringValue);
    }
}
