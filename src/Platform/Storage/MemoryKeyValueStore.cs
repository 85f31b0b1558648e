namespace Platform.Storage;

/// <summary>A store that lives only in memory: the default before a host opens a real one, and in tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    // Values unboxed and room made up front, so a save in the middle of play (a level's result) allocates nothing.
    private readonly Dictionary<string, StoredValue> _values = new(SqliteKeyValueStore.RoomForNewKeys, StringComparer.Ordinal);

    private bool _dirty;

    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (!value.IsText) return value.Int;
        Log.Warning("Stored key \"{0}\" holds text, not an integer; using {1}", key, defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.Text is { } s) return s;
        Log.Warning("Stored key \"{0}\" holds an integer, not text; using \"{1}\"", key, defaultValue);
        return defaultValue;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = StoredValue.Of(value);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = StoredValue.Of(value);
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void Flush()
    {
        FlushCount++;
        _dirty = false;
    }

    public void SaveIfDirty()
    {
        if (_dirty) Flush();
    }

    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, value) in _values) list.Add(new KeyValuePair<string, object>(key, value.Boxed));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
