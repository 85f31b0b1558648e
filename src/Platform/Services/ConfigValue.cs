using System.Globalization;

namespace Platform.Services;

/// <summary>Where a remote value came from.</summary>
public enum ConfigValueSource
{
    /// <summary>No fetched value and no registered default: the empty text.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>
/// One remote value as text, read as the type the caller wants. Booleans accept (ignoring case
/// and surrounding blanks) "1", "true", "t", "yes", "y", "on" as true and "0", "false", "f", "no",
/// "n", "off" as false; anything else, the empty text included, is not a boolean. Integers are
/// 64-bit decimal; doubles use the invariant culture. A read that does not fit throws
/// <see cref="FormatException"/>; <see cref="StringValue"/> never fails.
/// </summary>
public readonly struct ConfigValue
{
    private static readonly string[] _trueWords = { "1", "true", "t", "yes", "y", "on" };
    private static readonly string[] _falseWords = { "0", "false", "f", "no", "n", "off" };

    public ConfigValue(string key, string text, ConfigValueSource source)
    {
        Key = key;
        StringValue = text;
        Source = source;
    }

    public string Key { get; }
    public string StringValue { get; }
    public ConfigValueSource Source { get; }

    public bool BooleanValue => TryGetBoolean(out var v) ? v : throw Bad("boolean");

    public long LongValue => TryGetLong(out var v) ? v : throw Bad("integer");

    public double DoubleValue => TryGetDouble(out var v) ? v : throw Bad("number");

    public bool TryGetBoolean(out bool value)
    {
        var text = (StringValue ?? "").Trim();
        foreach (var word in _trueWords)
            if (string.Equals(text, word, StringComparison.OrdinalIgnoreCase)) return value = true;
        value = false;
        foreach (var word in _falseWords)
            if (string.Equals(text, word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    public bool TryGetDouble(out double value) =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private FormatException Bad(string type) =>
        new($"Remote value \"{Key}\" is not a valid {type}: \"{Shorten(StringValue)}\"");

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "...";
}
