using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>
/// Commits the store's batches of changed keys on its own thread, in the order they were handed over,
/// so the frame thread never waits for a disk sync. A batch that fails (disk full, I/O error) is merged
/// under the next one, so nothing handed over is dropped while the store is open. A run of failures is
/// logged once when it starts and once when a save gets through again, not at every periodic retry.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly string _path;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteParameter _deleteKey;
    /// <summary>Batches that can wait at once, and changes each holds, before the frame thread's side grows (the first saves of a session).</summary>
    public const int RoomForBatches = 4;
    public const int RoomForChanges = 32;

    private readonly Queue<(long Sequence, List<KeyValuePair<string, StoredValue?>> Changes)> _queue = new(RoomForBatches);
    private readonly Stack<List<KeyValuePair<string, StoredValue?>>> _spare = new(RoomForBatches);
    private readonly Dictionary<string, StoredValue?> _retry = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Thread _thread;
    private long _handedOver;
    private long _finished;
    private bool _stopping;
    private int _failedAttempts;

    public StoreWriter(SqliteConnection connection, string path)
    {
        _connection = connection;
        _path = path;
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

        for (var i = 0; i < RoomForBatches; i++) _spare.Push(new List<KeyValuePair<string, StoredValue?>>(RoomForChanges));
        _thread = new Thread(Run) { IsBackground = true, Name = "Store writer" };
        _thread.Start();
    }

    /// <summary>Changes that failed to commit and wait for the next batch.</summary>
    public int RetryCount
    {
        get { lock (_gate) return _retry.Count; }
    }

    /// <summary>A list to fill with changes for <see cref="HandOver"/> (reused once committed).</summary>
    public List<KeyValuePair<string, StoredValue?>> RentBatch()
    {
        lock (_gate) return _spare.Count > 0 ? _spare.Pop() : new List<KeyValuePair<string, StoredValue?>>();
    }

    /// <summary>Queues a batch (a null value deletes its key); returns its ticket for <see cref="WaitFor"/>.</summary>
    public long HandOver(List<KeyValuePair<string, StoredValue?>> changes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            var sequence = ++_handedOver;
            _queue.Enqueue((sequence, changes));
            Monitor.PulseAll(_gate);
            return sequence;
        }
    }

    /// <summary>The ticket of the last batch handed over (0 before the first).</summary>
    public long LastTicket
    {
        get { lock (_gate) return _handedOver; }
    }

    /// <summary>Blocks until the batch with <paramref name="ticket"/> and all before it have been tried.</summary>
    public void WaitFor(long ticket)
    {
        lock (_gate)
        {
            while (_finished < ticket) Monitor.Wait(_gate);
        }
    }

    /// <summary>Commits what is queued (and what failed before) once more, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _upsert.Dispose();
        _delete.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            (long Sequence, List<KeyValuePair<string, StoredValue?>> Changes) next;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0)
                {
                    // Quitting: one last try for changes that failed earlier.
                    if (_retry.Count > 0) Commit(null);
                    return;
                }
                next = _queue.Dequeue();
            }
            Commit(next.Changes);
            lock (_gate)
            {
                next.Changes.Clear();
                _spare.Push(next.Changes);
                _finished = next.Sequence;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Commit(List<KeyValuePair<string, StoredValue?>>? changes)
    {
        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            // Older failed changes first, so the newer batch wins where both touch a key.
            foreach (var (key, value) in _retry)
            {
                if (changes != null && Contains(changes, key)) continue;
                Write(key, value);
            }
            if (changes != null)
                foreach (var (key, value) in changes) Write(key, value);
            tx.Commit();
            lock (_gate) _retry.Clear();
            if (_failedAttempts > 0)
                Log.Info("Store file {0} saved again after {1} failed attempts", _path, _failedAttempts);
            _failedAttempts = 0;
        }
        // Any failure, not only SQLite's: an exception escaping this thread would end the process
        // and lose every change still in memory.
        catch (Exception e)
        {
            int kept;
            lock (_gate)
            {
                if (changes != null)
                    foreach (var (key, value) in changes) _retry[key] = value;
                kept = _retry.Count;
            }
            if (changes == null && _stopping)
                Log.Error("Could not save the store file {0} at exit ({1}); {2} changes lost", _path, e.Message, kept);
            else if (_failedAttempts == 0)
                Log.Error("Could not save the store file {0} ({1}); {2} changes kept in memory, will retry", _path, e.Message, kept);
            _failedAttempts++;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    private static bool Contains(List<KeyValuePair<string, StoredValue?>> changes, string key)
    {
        foreach (var change in changes)
            if (string.Equals(change.Key, key, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string key, StoredValue? value)
    {
        if (value is { } v)
        {
            _upsertKey.Value = key;
            _upsertType.Value = v.IsText ? StoreSchema.TypeText : StoreSchema.TypeInt;
            _upsertInt.Value = v.IsText ? DBNull.Value : v.Int;
            _upsertText.Value = v.IsText ? v.Text : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        else
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
    }
}
