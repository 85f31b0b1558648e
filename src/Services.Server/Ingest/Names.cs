namespace Services.Server.Ingest;

/// <summary>Shape of event names and config keys: 1 to 100 ASCII letters, digits and underscores.</summary>
public static class Names
{
    public const int MaxLength = 100;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }
}
