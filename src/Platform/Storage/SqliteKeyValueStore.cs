using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>
/// The key-value store on one SQLite file. All values live in memory, so reads never touch
/// disk; writes mark their key dirty and <see cref="Flush"/> commits the dirty keys in one
/// transaction through two prepared, parameterised commands. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = StoreSchema.UpsertSql;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = StoreSchema.DeleteSql;
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    public string FilePath { get; }

    /// <summary>True while some write has not reached the file.</summary>
    public bool IsDirty => _dirty.Count > 0;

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
    /// Commits the dirty keys in one transaction. A failure (disk full, I/O error) is logged,
    /// the keys stay dirty and the next flush tries again; the game is never interrupted.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        if (_dirty.Count == 0) return;
        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var key in _dirty)
            {
                if (_values.TryGetValue(key, out var value)) Upsert(key, value);
                else Delete(key);
            }
            tx.Commit();
            _dirty.Clear();
        }
        catch (SqliteException e)
        {
            Log.Error("Could not save the store file {0} ({1}); {2} changes kept in memory, will retry", FilePath, e.Message, _dirty.Count);
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    public void SaveIfDirty()
    {
        if (IsDirty) Flush();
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

    /// <summary>Saves unflushed writes, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        SaveIfDirty();
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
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

    private void Upsert(string key, StoredValue value)
    {
        _upsertKey.Value = key;
        _upsertType.Value = value.IsText ? StoreSchema.TypeText : StoreSchema.TypeInt;
        _upsertInt.Value = value.IsText ? DBNull.Value : value.Int;
        _upsertText.Value = value.IsText ? value.Text : DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    // PERF: generic, so a key read with the wrong type every frame boxes its default only for the one warning.
    private void WarnOnce<T>(string key, string format, T defaultValue)
    {
        if (_warnedKeys.Add(key)) Log.Warning(format, key, defaultValue);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
