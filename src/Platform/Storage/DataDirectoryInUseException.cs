namespace Platform.Storage;

/// <summary>Another running copy of the game holds the data directory's lock.</summary>
public sealed class DataDirectoryInUseException(string dataDirectory, Exception? inner = null)
    : IOException(string.Format(System.Globalization.CultureInfo.InvariantCulture, MessageFormat, dataDirectory), inner)
{
    public const string MessageFormat = "Another copy of the game is using the data directory {0}";

    public string DataDirectory { get; } = dataDirectory;
}
