namespace Platform;

/// <summary>Application-wide facts and requests.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Parking";
    public static string Version { get; set; } = "1.4.0";
    public static string Identifier { get; set; } = "com.studio.parking";

    /// <summary>True when running without a window or audio device.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The player's data directory (store, logs, local services data).</summary>
    public static string DataDirectory { get; set; } = Path.GetTempPath();

    /// <summary>The folder holding the game's content files.</summary>
    public static string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Quit()
    {
        Log.Info("Application quit requested");
        Engine.Current.QuitRequested = true;
    }
}
