using System.Globalization;

namespace Services.Server.Ingest;

/// <summary>Checks shared by event and crash validation. Reasons name the field, never echo its value.</summary>
public static class FieldRules
{
    /// <summary>Longest id or session text.</summary>
    public const int MaxIdLength = 100;

    private static readonly string[] _isoFormats =
    [
        "yyyy-MM-dd'T'HH:mm:ssK",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
    ];

    /// <param name="freeText">Prose such as a message or a stack: line breaks and any characters allowed.</param>
    public static string? Text(string? value, string field, int maxLength, bool allowEmpty = false, bool freeText = false)
    {
        if (value is null)
        {
            return $"{field} is missing";
        }
        if (value.Length == 0 && !allowEmpty)
        {
            return $"{field} is empty";
        }
        if (value.Length > maxLength)
        {
            return $"{field} is longer than {maxLength} characters";
        }
        return !freeText && HasHiddenCharacters(value) ? $"{field} holds control or text-direction characters" : null;
    }

    /// <summary>
    /// Control characters and bidirectional formatting (overrides, embeddings, isolates, marks):
    /// in an id or a name they make one value look like another on an operator's screen.
    /// </summary>
    public static bool HasHiddenCharacters(string value)
    {
        foreach (var c in value)
        {
            if (char.IsControl(c)
                || c is '\u200E' or '\u200F' or '\u061C'
                || c is >= '\u202A' and <= '\u202E'
                || c is >= '\u2066' and <= '\u2069')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>ISO 8601 date and time with an offset or Z; normalised to UTC round-trip text.</summary>
    public static string? Time(string? value, string field, out string normalised)
    {
        normalised = "";
        if (value is null)
        {
            return $"{field} is missing";
        }
        if (!DateTimeOffset.TryParseExact(value, _isoFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)
            || !HasOffset(value))
        {
            return $"{field} is not an ISO 8601 time with an offset (e.g. 2025-01-31T12:00:00Z)";
        }
        normalised = parsed.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        return null;
    }

    private static bool HasOffset(string value) =>
        value.EndsWith('Z') || value.EndsWith('z') || (value.Length > 6 && (value[^6] == '+' || value[^6] == '-'));
}
