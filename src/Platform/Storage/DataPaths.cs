namespace Platform.Storage;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataPaths
{
    public const string FolderName = "parking";

    /// <summary>
    /// The per-user data folder + "parking": $XDG_DATA_HOME when set to an absolute path,
    /// else the platform's local application data (~/.local/share, %LOCALAPPDATA%,
    /// ~/Library/Application Support).
    /// </summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsWindows() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(local)) return Path.Combine(local, FolderName);

        // No home directory at all (a bare service account): keep data beside the program.
        var fallback = Path.Combine(AppContext.BaseDirectory, "data");
        Log.Warning("No per-user data folder is known; using {0}", fallback);
        return fallback;
    }
}
