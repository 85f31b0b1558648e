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

    public static string? Text(string? value, string field, int maxLength, bool allowEmpty = false)
    {
        if (value is null)
        {
            return $"{field} is missing";
        }
        if (value.Length == 0 && !allowEmpty)
        {
            return $"{field} is empty";
        }
        return value.Length > maxLength ? $"{field} is longer than {maxLength} characters" : null;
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
