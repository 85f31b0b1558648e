namespace Platform.Storage;

/// <summary>
/// The persistent key-value store: integers and text. Writes land in memory at once;
/// <see cref="Flush"/> makes them durable. Used from the main thread only.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Commits every write so far durably (waits for the disk).</summary>
    void Flush();

    /// <summary>Starts committing every write so far without waiting: what the game's frame thread calls.</summary>
    void BeginFlush() => Flush();

    /// <summary>Flushes only when there are unsaved writes: the host's periodic save and the save on quit.</summary>
    void SaveIfDirty();

    /// <summary>All keys with their values (int or string), sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Entries();
}
