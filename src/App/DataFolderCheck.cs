namespace App;

/// <summary>
/// The player's data folder must exist (it is created) and take a file before anything starts:
/// the store, the log and the analytics queue all live there, and a folder they cannot write
/// would otherwise surface as an exception deep in start-up.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>The one-line message for an unusable folder, or null when it can be written.</summary>
    public static string? Problem(string dataDir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "the data folder '" + dataDir + "' is not a valid path.";
        }
        var probe = Path.Combine(full, ".parking-write-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(full);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the data folder " + full + " cannot be written (" + e.Message.ReplaceLineEndings(" ") + "); choose another with --data-dir.";
        }
    }
}
