namespace Platform.Storage;

/// <summary>
/// The game's access to the player's store. The host sets <see cref="Store"/> at start-up;
/// until then an in-memory store stands in.
/// </summary>
public static class Prefs
{
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>Saves in the background: the frame never waits for the disk, and quitting waits for the save.</summary>
    public static void Save() => Store.BeginFlush();
}
