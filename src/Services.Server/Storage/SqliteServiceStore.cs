using Microsoft.Data.Sqlite;

namespace Services.Server.Storage;

/// <summary>
/// <see cref="IServiceStore"/> on one SQLite file (WAL). Writes go through one gate so concurrent
/// batches never meet SQLITE_BUSY; reads use pooled connections alongside.
/// </summary>
public sealed class SqliteServiceStore : IServiceStore, IDisposable
{
    public const string FileName = "services.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteServiceStore(string dataDirectory, IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        Directory.CreateDirectory(dataDirectory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        Initialise(seedValues);
    }

    public async Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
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
        await transaction.CommitAsync(ct);
        return new ConfigSnapshot(version, values);
    }

    public async Task<long> GetConfigVersionAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return ReadVersion(connection, null);
    }

    public async Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
            await using (var read = Command(connection, transaction, "SELECT value FROM config WHERE key = $key"))
            {
                read.Parameters.AddWithValue("$key", key);
                if (await read.ExecuteScalarAsync(ct) is string current && current == value)
                {
                    return null;
                }
            }
            await using (var write = Command(connection, transaction,
                "INSERT INTO config (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value"))
            {
                write.Parameters.AddWithValue("$key", key);
                write.Parameters.AddWithValue("$value", value);
                await write.ExecuteNonQueryAsync(ct);
            }
            var version = BumpVersion(connection, transaction, [key]);
            await transaction.CommitAsync(ct);
            return new ConfigChange(version, [key]);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT version, key FROM config_changes WHERE version > $version ORDER BY version, key");
        command.Parameters.AddWithValue("$version", version);
        var changes = new List<ConfigChange>();
        var keys = new List<string>();
        long current = -1;
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var rowVersion = reader.GetInt64(0);
            if (rowVersion != current && keys.Count > 0)
            {
                changes.Add(new ConfigChange(current, keys));
                keys = [];
            }
            current = rowVersion;
            keys.Add(reader.GetString(1));
        }
        if (keys.Count > 0)
        {
            changes.Add(new ConfigChange(current, keys));
        }
        return changes;
    }

    public async Task<int> InsertEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct);
            await using var command = Command(connection, transaction,
                "INSERT OR IGNORE INTO events (id, name, time, session) VALUES ($id, $name, $time, $session)");
            var id = command.Parameters.Add("$id", SqliteType.Text);
            var name = command.Parameters.Add("$name", SqliteType.Text);
            var time = command.Parameters.Add("$time", SqliteType.Text);
            var session = command.Parameters.Add("$session", SqliteType.Text);
            command.Prepare();
            var stored = 0;
            foreach (var e in events)
            {
                id.Value = e.Id;
                name.Value = e.Name;
                time.Value = e.Time;
                session.Value = e.Session;
                stored += await command.ExecuteNonQueryAsync(ct);
            }
            await transaction.CommitAsync(ct);
            return stored;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, name is null
            ? "SELECT id, name, time, session FROM events ORDER BY seq DESC LIMIT $limit"
            : "SELECT id, name, time, session FROM events WHERE name = $name ORDER BY seq DESC LIMIT $limit");
        if (name is not null)
        {
            command.Parameters.AddWithValue("$name", name);
        }
        command.Parameters.AddWithValue("$limit", limit);
        var events = new List<AnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            events.Add(new AnalyticsEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }
        return events;
    }

    public async Task<long> CountEventsAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM events");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }

    public async Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var command = Command(connection, null,
                "INSERT OR IGNORE INTO crashes (id, time, session, exception, stack, scene, version, fatal) " +
                "VALUES ($id, $time, $session, $exception, $stack, $scene, $version, $fatal)");
            command.Parameters.AddWithValue("$id", report.Id);
            command.Parameters.AddWithValue("$time", report.Time);
            command.Parameters.AddWithValue("$session", report.Session);
            command.Parameters.AddWithValue("$exception", report.Exception);
            command.Parameters.AddWithValue("$stack", report.Stack);
            command.Parameters.AddWithValue("$scene", report.Scene);
            command.Parameters.AddWithValue("$version", report.Version);
            command.Parameters.AddWithValue("$fatal", report.Fatal ? 1 : 0);
            return await command.ExecuteNonQueryAsync(ct) == 1;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the file open; release them so the directory can be moved or deleted.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
    }

    private void Initialise(IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, null, "PRAGMA journal_mode = WAL");
        using var transaction = connection.BeginTransaction();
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
                if (seed.ExecuteNonQuery() == 1)
                {
                    added.Add(pair.Key);
                }
            }
        }
        // A key new to an existing directory is a change clients should see; a fresh directory starts at 1.
        if (!fresh && added.Count > 0)
        {
            BumpVersion(connection, transaction, added);
        }
        transaction.Commit();
    }

    private static long BumpVersion(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<string> keys)
    {
        Execute(connection, transaction, "UPDATE config_meta SET version = version + 1 WHERE id = 1");
        var version = ReadVersion(connection, transaction);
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

    private static long ReadVersion(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = Command(connection, transaction, "SELECT version FROM config_meta WHERE id = 1");
        return (long)command.ExecuteScalar()!;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static int Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        return command.ExecuteNonQuery();
    }
}
