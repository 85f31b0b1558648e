/*
 * Keeps config values, analytics events and crash reports in a SQLite database inside one data
 * folder. The constructor takes the folder lock, creates and seeds the tables, and only then
 * starts the checkpoint loop. Writes go through WriteAsync, which holds _writeGate while a
 * synchronous callback runs on its own connection; the checkpoint loop takes the same gate briefly
 * in each round. Reads skip the gate and open their own pooled connection. Guard turns storage
 * faults from both paths into StoreUnavailableException. Dispose has to stop the loop before it
 * lets go of the pool, the gate and the folder lock.
 */
using Microsoft.Data.Sqlite;

namespace Services.Server.Storage;

/// <summary>
/// <see cref="IServiceStore"/> on one SQLite file (WAL) for a single server process. Writes go
/// through one gate so they never meet SQLITE_BUSY; reads run alongside on pooled connections and
/// never take the write lock. A lock file keeps a second server process off the same folder: its
/// push stream would never hear this one's changes.
/// </summary>
public sealed class SqliteServiceStore : IServiceStore, IDisposable
{
    public const string FileName = "services.db";
    /// <summary>
    /// Only an open handle on this file counts as the lock. A file left behind by a dead process
    /// blocks nobody.
    /// </summary>
    public const string LockFileName = "services.lock";

    // How .NET reports a lock held elsewhere: ERROR_SHARING_VIOLATION on Windows, EWOULDBLOCK (Linux 11, macOS 35) elsewhere.
    private static readonly int[] _lockHeldCodes = [unchecked((int)0x80070020), 11, 35];

    /// <summary>
    /// Also identifies the connection pool: Dispose clears the pool by building a connection from
    /// this same string.
    /// </summary>
    private readonly string _connectionString;
    /// <summary>
    /// One permit, so a single writer or the final checkpoint pass runs at a time.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    /// <summary>
    /// The open handle is the lock and nothing is written to it. The field keeps it alive for as
    /// long as the store.
    /// </summary>
    private readonly FileStream _lock;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Kept so that Dispose can wait for the loop to end.
    /// </summary>
    private readonly Task? _checkpointer;

    /// <exception cref="StoreStartException">The folder cannot be created, written or locked.</exception>
    public SqliteServiceStore(string dataDirectory, IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        // Resolved once, so a later change of the working directory cannot move the store.
        var folder = Path.GetFullPath(dataDirectory);
        Description = "SQLite " + Path.Combine(folder, FileName);
        // Taken before the database is touched, so a second process fails here without opening or
        // altering the file.
        _lock = OpenLock(folder);
        // The file is created when missing. The timeout is in seconds and bounds how long a
        // command keeps retrying on a locked database.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        try
        {
            Initialise(seedValues);
        }
        catch (SqliteException e)
        {
            // No caller receives an instance to dispose, so the lock is released here; otherwise
            // the folder would stay locked after the failed start.
            _lock.Dispose();
            throw new StoreStartException($"Data folder {folder} cannot be used: {OneLine(e.Message)}", e);
        }
        // Started last, when the file exists in WAL mode. Task.Run unwraps the inner task, so
        // waiting on this one waits for the loop itself.
        _checkpointer = Task.Run(() => CheckpointLoopAsync(_stop.Token));
    }

    /// <summary>How often the WAL is copied into the database file, off the writer's path.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(500);

    public string Description { get; }

    /// <summary>
    /// Needs two statements, so a read transaction ties them to one snapshot. Without it a write
    /// could land in between and pair the values of version 4 with version 5; a client asking for
    /// changes after 5 would then miss that one.
    /// </summary>
    public Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct) => Guard(async () =>
    {
        await using var connection = await OpenAsync(ct);
        // Deferred: a read snapshot, not the write lock BEGIN IMMEDIATE would take.
        await using var transaction = connection.BeginTransaction(deferred: true);
        // Ordinal order gives the same key order under every culture.
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        await using (var command = Command(connection, transaction, "SELECT key, value FROM config"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                values[reader.GetString(0)] = reader.GetString(1);
            }
        }
        var version = ReadVersion(connection, transaction);
        transaction.Commit();
        return new ConfigSnapshot(version, values);
    });

    public Task<long> GetConfigVersionAsync(CancellationToken ct) => Guard(async () =>
    {
        await using var connection = await OpenAsync(ct);
        // A single statement is its own snapshot, so no transaction is opened.
        return ReadVersion(connection, null);
    });

    /// <summary>
    /// Returns null when the key already holds this value. An absent key reads as null, fails the
    /// string pattern and goes on to the write.
    /// </summary>
    public Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct) =>
        WriteAsync<ConfigChange?>(connection =>
        {
            // Not deferred, so it issues BEGIN IMMEDIATE and holds the write lock before the read;
            // the value compared cannot change before it is replaced.
            using var transaction = connection.BeginTransaction();
            using (var read = Command(connection, transaction, "SELECT value FROM config WHERE key = $key"))
            {
                read.Parameters.AddWithValue("$key", key);
                if (read.ExecuteScalar() is string current && current == value)
                {
                    // Disposing the uncommitted transaction rolls it back, so the version stays
                    // where it was.
                    return null;
                }
            }
            using (var write = Command(connection, transaction,
                "INSERT INTO config (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value"))
            {
                write.Parameters.AddWithValue("$key", key);
                write.Parameters.AddWithValue("$value", value);
                write.ExecuteNonQuery();
            }
            var version = BumpVersion(connection, transaction, [key]);
            transaction.Commit();
            return new ConfigChange(version, [key]);
        }, ct);

    /// <summary>
    /// Needs no read first: the key is the primary key, so the delete affects 1 row or 0, and 0
    /// means there was nothing to remove.
    /// </summary>
    public Task<ConfigChange?> DeleteConfigValueAsync(string key, CancellationToken ct) =>
        WriteAsync<ConfigChange?>(connection =>
        {
            using var transaction = connection.BeginTransaction();
            using (var delete = Command(connection, transaction, "DELETE FROM config WHERE key = $key"))
            {
                delete.Parameters.AddWithValue("$key", key);
                if (delete.ExecuteNonQuery() == 0)
                {
                    return null;
                }
            }
            // Bumped in the same transaction as the delete, so readers never see the key gone
            // under the old version.
            var version = BumpVersion(connection, transaction, [key]);
            transaction.Commit();
            return new ConfigChange(version, [key]);
        }, ct);

    /// <summary>
    /// The bound is exclusive. Values seeded on a first start are not in the log, because no
    /// version bump records them; a client without a snapshot has to begin with GetConfigAsync.
    /// </summary>
    public Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct) => Guard(async () =>
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT version, key FROM config_changes WHERE version > $version ORDER BY version, key");
        command.Parameters.AddWithValue("$version", version);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<(long, string)>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        // Group merges neighbouring rows of equal version, so the query's ORDER BY is required.
        return ConfigChange.Group(rows);
    });

    /// <summary>
    /// All batches share one transaction, which means one commit for the lot and all or nothing: a
    /// failure in the last batch also undoes the first. The result holds the number of new events
    /// per batch, by index.
    /// </summary>
    public Task<int[]> InsertEventBatchesAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, CancellationToken ct) =>
        WriteAsync(connection =>
        {
            using var transaction = connection.BeginTransaction();
            using var command = Command(connection, transaction,
                "INSERT OR IGNORE INTO events (id, name, time, session) VALUES ($id, $name, $time, $session)");
            var id = command.Parameters.Add("$id", SqliteType.Text);
            var name = command.Parameters.Add("$name", SqliteType.Text);
            var time = command.Parameters.Add("$time", SqliteType.Text);
            var session = command.Parameters.Add("$session", SqliteType.Text);
            // Prepared once; the loop then only swaps parameter values, which spares parsing the
            // SQL for each event.
            command.Prepare();
            var stored = new int[batches.Count];
            for (var b = 0; b < batches.Count; b++)
            {
                foreach (var e in batches[b])
                {
                    id.Value = e.Id;
                    name.Value = e.Name;
                    time.Value = e.Time;
                    session.Value = e.Session;
                    // Adds 1 for a new id and 0 for one already stored, including earlier in this
                    // same call. On an empty table, batches [x, x] and [x, y] give [1, 1].
                    stored[b] += command.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            return stored;
        }, ct);

    /// <summary>
    /// Sorted by seq, so newest means last inserted, whatever time the event carries. A null name
    /// applies no filter.
    /// </summary>
    public Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct) => Guard(async () =>
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, name is null
            ? "SELECT id, name, time, session FROM events ORDER BY seq DESC LIMIT $limit"
            : "SELECT id, name, time, session FROM events WHERE name = $name ORDER BY seq DESC LIMIT $limit");
        if (name is not null)
        {
            // Only the filtered statement has a $name parameter.
            command.Parameters.AddWithValue("$name", name);
        }
        command.Parameters.AddWithValue("$limit", limit);
        var events = new List<AnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            events.Add(new AnalyticsEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }
        // The cast fixes the type Guard infers, since a Task of List does not convert to a Task of
        // IReadOnlyList.
        return (IReadOnlyList<AnalyticsEvent>)events;
    });

    public Task<long> CountEventsAsync(CancellationToken ct) => Guard(async () =>
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM events");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    /// <summary>
    /// A lone INSERT commits by itself, so there is no explicit transaction. Returns false when the
    /// id exists already, and the stored report is left untouched.
    /// </summary>
    public Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct) =>
        WriteAsync(connection =>
        {
            using var command = Command(connection, null,
                "INSERT OR IGNORE INTO crashes (id, time, session, exception, stack, scene, version, fatal) " +
                "VALUES ($id, $time, $session, $exception, $stack, $scene, $version, $fatal)");
            command.Parameters.AddWithValue("$id", report.Id);
            command.Parameters.AddWithValue("$time", report.Time);
            command.Parameters.AddWithValue("$session", report.Session);
            command.Parameters.AddWithValue("$exception", report.Exception);
            command.Parameters.AddWithValue("$stack", report.Stack);
            command.Parameters.AddWithValue("$scene", report.Scene);
            command.Parameters.AddWithValue("$version", report.Version);
            // SQLite has no boolean type; the column is an INTEGER holding 1 or 0.
            command.Parameters.AddWithValue("$fatal", report.Fatal ? 1 : 0);
            return command.ExecuteNonQuery() == 1;
        }, ct);

    /// <summary>
    /// The order matters: stop the loop, release the pooled files, then drop the gate and the lock.
    /// Running writes are not waited for, so callers must have finished theirs, as a writer still
    /// needs the gate to release it.
    /// </summary>
    public void Dispose()
    {
        // Ends the loop's delay or its wait for the gate at once, through
        // OperationCanceledException.
        _stop.Cancel();
        try
        {
            // The loop uses _writeGate, so it should be over before the gate is disposed. The wait
            // is capped at five seconds so that shutdown cannot hang on it.
            _checkpointer?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Stopped.
        }
        // Pooled connections keep the file open; release them so the directory can be moved or deleted.
        using var connection = new SqliteConnection(_connectionString);
        // The connection is never opened; its connection string only tells which pool to clear.
        SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
        // Last, so the folder is not offered to another process while this one still has pooled
        // connections to close.
        _lock.Dispose();
    }

    /// <summary>Whether a SQLite failure is the storage refusing (full, read-only, I/O), not a fault of ours.</summary>
    public static bool IsStorageFault(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        3 or 5 or 8 or 10 or 13 or 14 => true, // PERM, BUSY, READONLY, IOERR, FULL, CANTOPEN
        _ => false,
    };

    /// <summary>
    /// Opening with FileShare.None makes a second open fail while the first handle lives. That
    /// failure is told apart from an unusable folder by its HResult, so each gets its own message.
    /// </summary>
    private static FileStream OpenLock(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Held for the life of the process; the OS drops it when the process dies, even by SIGKILL.
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (_lockHeldCodes.Contains(e.HResult))
        {
            // This handler must come before the general one: a held lock is an IOException too and
            // would otherwise be reported as a folder that cannot be written.
            throw new StoreStartException(
                $"Data folder {folder} is in use by another server process; give each process its own --data, or share one --store postgres://... between them", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreStartException($"Data folder {folder} cannot be written: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>
    /// The callback runs synchronously and must commit any transaction it opens. Cancellation
    /// covers the wait for the gate and the opening of the connection; once the callback has begun,
    /// it runs to its end.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, T> write, CancellationToken ct)
    {
        // Outside the try, so a cancelled wait does not release a permit it never got.
        await _writeGate.WaitAsync(ct);
        try
        {
            return await Guard(async () =>
            {
                await using var connection = await OpenAsync(ct);
                // A commit that crosses the WAL's checkpoint threshold would copy pages and sync
                // the database file before the writer goes on; the checkpointer does that instead.
                Execute(connection, null, "PRAGMA wal_autocheckpoint = 0");
                // The connection is disposed right after this returns, so the result must not
                // depend on it.
                return write(connection);
            });
        }
        finally
        {
            // Runs after the connection has gone back to the pool, on success and on failure, so a
            // faulted write does not shut out the next one.
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Passive checkpoints run beside the writer and the readers without blocking either; the WAL
    /// starts over once a checkpoint has caught up.
    /// </summary>
    private async Task CheckpointLoopAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // Waiting first also spaces out retries: after a storage fault the next attempt
                // comes 500 ms later instead of in a tight loop.
                await Task.Delay(CheckpointInterval, ct);
                // Opened anew in each round and inside the try, so a failed open is retried like a
                // failed checkpoint.
                await using var connection = await OpenAsync(ct);
                // The bulk of the copying runs beside the writer; the rest, appended meanwhile, is
                // copied with the writer held for a moment, so the checkpoint completes and the next
                // commit starts the WAL over instead of growing it without end.
                Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE)");
                await _writeGate.WaitAsync(ct);
                try
                {
                    Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE)");
                }
                finally
                {
                    // Without this finally, a fault in the second pass would keep the gate and
                    // block later writes for good.
                    _writeGate.Release();
                }
            }
            catch (OperationCanceledException)
            {
                // Cancellation can come from the delay, the open or the wait for the gate; at none
                // of these points is the gate held.
                return;
            }
            catch (SqliteException e) when (IsStorageFault(e))
            {
                // The writers report the fault; the next round tries again.
            }
        }
    }

    /// <summary>
    /// Awaits inside the try so that asynchronous failures are caught as well. SQLITE_FULL (13)
    /// becomes StoreUnavailableException, while a constraint violation (19) passes through
    /// unchanged.
    /// </summary>
    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (SqliteException e) when (IsStorageFault(e))
        {
            throw new StoreUnavailableException(OneLine(e.Message), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File system errors raised outside SQLite get the same treatment, so callers handle
            // one exception type.
            throw new StoreUnavailableException(OneLine(e.Message), e);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Runs at each start and has to be repeatable. Tables, version row and seeds go in with one
    /// transaction, so a failed start leaves none of them half done.
    /// </summary>
    private void Initialise(IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Comes before the transaction, because SQLite cannot switch to WAL inside one.
        Execute(connection, null, "PRAGMA journal_mode = WAL");
        using var transaction = connection.BeginTransaction();
        // IF NOT EXISTS leaves an existing table as it is, so a column added to this text would
        // not reach databases created earlier.
        Execute(connection, transaction, """
            CREATE TABLE IF NOT EXISTS config (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS config_meta (id INTEGER PRIMARY KEY CHECK (id = 1), version INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS config_changes (version INTEGER NOT NULL, key TEXT NOT NULL, PRIMARY KEY (version, key));
            CREATE TABLE IF NOT EXISTS events (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                id TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                time TEXT NOT NULL,
                session TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_by_name ON events (name, seq);
            CREATE TABLE IF NOT EXISTS crashes (
                id TEXT PRIMARY KEY NOT NULL,
                time TEXT NOT NULL,
                session TEXT NOT NULL,
                exception TEXT NOT NULL,
                stack TEXT NOT NULL,
                scene TEXT NOT NULL,
                version TEXT NOT NULL,
                fatal INTEGER NOT NULL);
            """);
        // An affected row means the version row was missing, which marks the first start on this
        // file.
        var fresh = Execute(connection, transaction, "INSERT OR IGNORE INTO config_meta (id, version) VALUES (1, 1)") == 1;
        var added = new List<string>();
        using (var seed = Command(connection, transaction, "INSERT OR IGNORE INTO config (key, value) VALUES ($key, $value)"))
        {
            var key = seed.Parameters.Add("$key", SqliteType.Text);
            var value = seed.Parameters.Add("$value", SqliteType.Text);
            foreach (var pair in seedValues)
            {
                key.Value = pair.Key;
                value.Value = pair.Value;
                // Only keys that were absent count as added. A stored value is kept, and if the
                // seeds repeat a key the first one wins.
                if (seed.ExecuteNonQuery() == 1)
                {
                    added.Add(pair.Key);
                }
            }
        }
        // A key new to an existing directory is a change clients should see; a fresh directory starts at 1.
        if (!fresh && added.Count > 0)
        {
            // All new keys share one version: at version 7, two added seeds are both logged as
            // version 8.
            BumpVersion(connection, transaction, added);
        }
        transaction.Commit();
    }

    /// <summary>
    /// Must run inside the caller's write transaction and leaves the commit to it. Reading the
    /// version back after the update is exact, because the transaction sees its own change and
    /// holds the write lock.
    /// </summary>
    private static long BumpVersion(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<string> keys)
    {
        Execute(connection, transaction, "UPDATE config_meta SET version = version + 1 WHERE id = 1");
        var version = ReadVersion(connection, transaction);
        // Logs the key but not its value; OR IGNORE tolerates a key listed twice.
        using var change = Command(connection, transaction, "INSERT OR IGNORE INTO config_changes (version, key) VALUES ($version, $key)");
        change.Parameters.AddWithValue("$version", version);
        var key = change.Parameters.Add("$key", SqliteType.Text);
        foreach (var k in keys)
        {
            key.Value = k;
            change.ExecuteNonQuery();
        }
        return version;
    }

    /// <summary>
    /// Pass null only when the connection has no open transaction. Initialise inserts the row with
    /// id 1, so the scalar is not null.
    /// </summary>
    private static long ReadVersion(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = Command(connection, transaction, "SELECT version FROM config_meta WHERE id = 1");
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// The caller owns the connection; disposing it returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command without the transaction that is pending
        // on its connection, so callers inside one must pass it.
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Returns the affected row count, which Initialise uses to detect a first start.
    /// </summary>
    private static int Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        return command.ExecuteNonQuery();
    }
}
