using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>
/// The key-value store on one SQLite file. All values live in memory, so reads never touch
/// disk; writes mark their key dirty. <see cref="BeginFlush"/> hands the dirty keys to a background
/// writer that commits them in one transaction through two prepared, parameterised commands, in the
/// order handed over; <see cref="Flush"/> does the same and waits until they are durable. Reads and
/// writes from the main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly StoreWriter _writer;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;
        _writer = new StoreWriter(connection, path);
    }

    public string FilePath { get; }

    /// <summary>True while some write has not reached the file.</summary>
    public bool IsDirty => _dirty.Count > 0 || _writer.RetryCount > 0;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A damaged file, or one that is
    /// not our store, is renamed aside with an error logged, and the store starts empty.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The file cannot be opened for another reason.</exception>
    public static SqliteKeyValueStore Open(string path)
    {
        path = Path.GetFullPath(path);
        try
        {
            return OpenOnce(path);
        }
        catch (Exception e) when (IsDamage(e))
        {
            string aside;
            try
            {
                aside = CorruptFileQuarantine.MoveAside(path, DateTime.Now);
            }
            catch (IOException moveError)
            {
                throw new StoreUnavailableException($"The store file {path} is unreadable ({e.Message}) and could not be moved aside: {moveError.Message}", e);
            }
            Log.Error("Store file {0} is unreadable ({1}); kept it as {2} and started with an empty store", path, e.Message, aside);
        }
        try
        {
            return OpenOnce(path);
        }
        catch (Exception e) when (e is SqliteException or StoreFormatException)
        {
            throw new StoreUnavailableException($"Cannot create the store file {path}: {e.Message}", e);
        }
    }

    private static SqliteKeyValueStore OpenOnce(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, blocking the
            // rename of a damaged file and the final WAL checkpoint.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var isNew = StoreSchema.Check(connection);
            StoreSchema.Configure(connection);
            if (isNew) StoreSchema.Create(connection);
            var store = new SqliteKeyValueStore(path, connection);
            StoreSchema.Load(connection, store._values);
            store.MakeRoom();
            return store;
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            connection.Dispose();
            throw new StoreUnavailableException($"Cannot open the store file {path}: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(Exception e) => e switch
    {
        StoreFormatException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    // PERF: one dictionary lookup, no allocation; the game reads keys every frame in places.
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (!value.IsText) return value.Int;
        WarnOnce(key, "Stored key \"{0}\" holds text, not an integer; using {1}", defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.IsText) return value.Text!;
        WarnOnce(key, "Stored key \"{0}\" holds an integer, not text; using \"{1}\"", defaultValue);
        return defaultValue;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (_values.Remove(key)) _dirty.Add(key);
    }

    /// <summary>
    /// Commits the dirty keys and waits until they are durable. A failure (disk full, I/O error) is
    /// logged, the changes are kept and tried again with the next flush; the game is never interrupted.
    /// </summary>
    public void Flush()
    {
        BeginFlush();
        WaitForWrites();
    }

    /// <summary>Keys a session can add, and change between two saves, before the store's tables grow.</summary>
    public const int RoomForNewKeys = 64;

    // A level's first result writes keys the store has never held: room for them is made at open, not at the complete panel.
    private void MakeRoom()
    {
        _values.EnsureCapacity(_values.Count + RoomForNewKeys);
        _dirty.EnsureCapacity(RoomForNewKeys);
    }

    /// <summary>Hands the dirty keys to the background writer and returns at once (the frame thread's save).</summary>
    public void BeginFlush()
    {
        ThrowIfDisposed();
        if (_dirty.Count == 0 && _writer.RetryCount == 0) return;
        var batch = _writer.RentBatch();
        foreach (var key in _dirty)
            batch.Add(new KeyValuePair<string, StoredValue?>(key, _values.TryGetValue(key, out var value) ? value : null));
        _dirty.Clear();
        _writer.HandOver(batch);
    }

    /// <summary>Blocks until everything handed to the writer so far has been committed (or has failed and waits for a retry).</summary>
    public void WaitForWrites() => _writer.WaitFor(_writer.LastTicket);

    /// <summary>Changes whose commit failed and that the next flush tries again.</summary>
    public int FailedChanges => _writer.RetryCount;

    public void SaveIfDirty()
    {
        if (IsDirty) Flush();
    }

    /// <summary>The periodic save: hands unsaved writes to the writer without waiting.</summary>
    public void BeginSaveIfDirty()
    {
        if (IsDirty) BeginFlush();
    }

    /// <summary>The value of <paramref name="key"/> as an int or string, for tools that do not know its type.</summary>
    internal bool TryGetBoxed(string key, out object value)
    {
        var found = _values.TryGetValue(key, out var stored);
        value = found ? stored.Boxed : "";
        return found;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, value) in _values) list.Add(new KeyValuePair<string, object>(key, value.Boxed));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Saves unflushed writes, waits for the writer to finish, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        BeginSaveIfDirty();
        _disposed = true;
        _writer.Dispose();
        _connection.Dispose();
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        _dirty.Add(key);
    }

    // PERF: generic, so a key read with the wrong type every frame boxes its default only for the one warning.
    private void WarnOnce<T>(string key, string format, T defaultValue)
    {
        if (_warnedKeys.Add(key)) Log.Warning(format, key, defaultValue);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
