/*
 * Checks how UiText loads its key table and what it falls back to when the JSON is faulty. A sink
 * added to the global Log collects error messages for the length of each test, so the tests can
 * count complaints as well as read texts.
 */
namespace Game.Tests.frontend;

public sealed class UiTextTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly Sink _sink;

    public UiTextTests()
    {
        _sink = new Sink(_errors);
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    private sealed class Sink(List<string> lines) : ILogSink
    {
        public void Write(DateTime time, LogLevel level, string message)
        {
            // Other levels are dropped, so the counts below are of errors alone.
            if (level == LogLevel.Error) lines.Add(message);
        }
    }

    [Fact]
    public void The_shipped_front_end_texts_hold_every_key_and_nothing_else()
    {
        var text = UiText.LoadBuiltIn("frontend", FrontendTextKeys.All);
        Assert.Empty(_errors);
        Assert.Equal(FrontendTextKeys.All.Length, text.Count);
        Assert.Equal("PLAY", text["menu.play"]);
    }

    [Fact]
    public void Unknown_keys_are_rejected_wrong_types_and_missing_keys_show_their_key()
    {
        // Here b has the wrong type, c is missing and zzz is not in the key list: three faults,
        // three errors. Looking up zzz gives the key back and not "stray".
        var text = UiText.Parse("test", """{ "a": "Alpha", "b": 3, "zzz": "stray" }""", new[] { "a", "b", "c" });
        Assert.Equal("Alpha", text["a"]);
        Assert.Equal("b", text["b"]);
        Assert.Equal("c", text["c"]);
        Assert.Equal("zzz", text["zzz"]);
        Assert.Equal(3, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("unknown key \"zzz\" rejected"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_file_that_does_not_parse_leaves_the_keys_and_says_why(string json)
    {
        var text = UiText.Parse("test", json, new[] { "a" });
        Assert.Equal("a", text["a"]);
        // One error covers the whole failed text; the absent key a adds no second one.
        Assert.Single(_errors);
    }
}
