/*
 * Keeps config values, analytics events and crash reports in PostgreSQL through one shared
 * connection pool. The constructor runs Initialise, which migrates and seeds the schema in a
 * single transaction, so no instance exists over a half-built one. Config writes go through
 * ChangeConfigAsync, which locks the version row, compares and writes, then has BumpVersionAsync
 * raise the version, log the keys and queue the notification before the commit. Reads, event
 * inserts and crash inserts are single statements and open no explicit transaction. These async
 * operations run inside Guard, which turns storage faults into StoreUnavailableException and lets
 * other exceptions through.
 */
using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Services.Server.Storage.Postgres;

/// <summary>
/// <see cref="IServiceStore"/> on a PostgreSQL database shared by any number of server processes.
/// Events are deduplicated by the unique index on id, so a client retrying through another process
/// stores nothing twice. Config versions come from one row bumped inside each change's
/// transaction, which also sends the change notification: it is delivered on commit or not at all.
/// </summary>
public sealed class PostgresServiceStore : IServiceStore, IAsyncDisposable, IDisposable
{
    // Keys of the advisory lock that keeps two starting processes from migrating at once.
    private const int _migrationLockKey = 0x5041524B; // "PARK"

    /// <summary>
    /// Owned by this instance and safe for concurrent use, so parallel requests share it and each
    /// takes its own connection.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;

    /// <exception cref="StoreStartException">The database cannot be reached or migrated.</exception>
    public PostgresServiceStore(PostgresAddress address, IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        Address = address;
        Description = address.Description;
        // Stores on different schemas of one database get separate channels: schema "live" gives
        // parking_config_live. Set before Initialise, because seeding can already notify on it.
        Channel = "parking_config_" + address.Schema;
        // Create only builds the pool. The first connection is opened by Initialise, so an
        // unreachable server fails inside the try below.
        _dataSource = NpgsqlDataSource.Create(address.ConnectionString);
        try
        {
            Initialise(seedValues);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or IOException)
        {
            // The constructor is about to throw, so no caller will hold an instance to dispose;
            // the pool has to be released here.
            _dataSource.Dispose();
            throw new StoreStartException($"{Description} cannot be used: {OneLine(e.Message)}", e);
        }
    }

    public PostgresAddress Address { get; }

    public string Description { get; }

    /// <summary>NOTIFY channel of config changes; the payload is the new version.</summary>
    public string Channel { get; }

    /// <summary>
    /// Lent to the rest of the assembly. The store disposes it, so borrowers must not, and it stops
    /// working once the store is disposed.
    /// </summary>
    internal NpgsqlDataSource DataSource => _dataSource;

    /// <summary>
    /// The LEFT JOIN repeats the version on each value row and still yields one row when config is
    /// empty. At version 7 with keys a and b the rows are (7, a, ..) and (7, b, ..); with no keys
    /// the single row is (7, null, null), giving version 7 and an empty map.
    /// </summary>
    public Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct) => Guard(async () =>
    {
        // One statement sees one snapshot: the version and the values agree without a transaction.
        await using var command = _dataSource.CreateCommand(
            "SELECT m.version, c.key, c.value FROM config_meta m LEFT JOIN config c ON true WHERE m.id = 1");
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Ordinal order keeps the key order independent of the database collation and the process
        // culture.
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        long version = 0;
        while (await reader.ReadAsync(ct))
        {
            version = reader.GetInt64(0);
            // Only the empty-config row has a null key, since both columns of config are NOT NULL.
            if (!reader.IsDBNull(1))
            {
                values[reader.GetString(1)] = reader.GetString(2);
            }
        }
        return new ConfigSnapshot(version, values);
    });

    public Task<long> GetConfigVersionAsync(CancellationToken ct) => Guard(async () =>
    {
        await using var command = _dataSource.CreateCommand("SELECT version FROM config_meta WHERE id = 1");
        // Initialise inserts the row with id 1, so the scalar is not null; bigint arrives as a
        // boxed long.
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    public Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct) =>
        ChangeConfigAsync(key, value, ct);

    /// <summary>
    /// Null stands for removal. It cannot be mistaken for a stored value, because config.value is
    /// NOT NULL.
    /// </summary>
    public Task<ConfigChange?> DeleteConfigValueAsync(string key, CancellationToken ct) =>
        ChangeConfigAsync(key, null, ct);

    /// <summary>
    /// The bound is exclusive: a caller passes the last version it has seen and gets only later
    /// ones.
    /// </summary>
    public Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct) => Guard(async () =>
    {
        await using var command = _dataSource.CreateCommand(
            "SELECT version, key FROM config_changes WHERE version > $1 ORDER BY version, key");
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = version });
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<(long, string)>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        // Group starts a new change whenever the version differs from the row before, so it relies
        // on the ORDER BY. Rows (5, a), (5, b), (6, a) become 5 with [a, b] and 6 with [a].
        return ConfigChange.Group(rows);
    });

    /// <summary>
    /// Flattens the batches into one insert, then works out per batch how many events were new. The
    /// result has one count per batch, at the same index.
    /// </summary>
    public Task<int[]> InsertEventBatchesAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, CancellationToken ct) => Guard(async () =>
    {
        var total = 0;
        foreach (var batch in batches)
        {
            total += batch.Count;
        }
        // The arrays are parallel: unnest joins them by position, so index i must describe the
        // same event in all four.
        var ids = new string[total];
        var names = new string[total];
        var times = new string[total];
        var sessions = new string[total];
        // Runs on across batches: with batches of 2 and 3 events, the first fills slots 0 to 1 and
        // the second slots 2 to 4.
        var row = 0;
        foreach (var batch in batches)
        {
            foreach (var e in batch)
            {
                ids[row] = e.Id;
                names[row] = e.Name;
                times[row] = e.Time;
                sessions[row] = e.Session;
                row++;
            }
        }
        // One statement, rows in id order: two processes inserting overlapping retries take the
        // index locks in the same order and cannot deadlock. RETURNING says which ids were new.
        await using var command = _dataSource.CreateCommand("""
            INSERT INTO events (id, name, time, session)
            SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::text[]) ORDER BY 1
            ON CONFLICT (id) DO NOTHING
            RETURNING id
            """);
        // One array per column keeps the statement at four parameters however many events arrive.
        // They bind by position, so the order of these lines must match $1 to $4.
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = names });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = times });
        command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = sessions });
        var inserted = new HashSet<string>(StringComparer.Ordinal);
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                inserted.Add(reader.GetString(0));
            }
        }
        // Credit each new id to the first batch that carried it.
        var stored = new int[batches.Count];
        for (var b = 0; b < batches.Count; b++)
        {
            foreach (var e in batches[b])
            {
                // Remove succeeds once per id, so an id carried twice is counted once. If a was
                // stored earlier and the batches are [a, b] and [b, c], inserted holds b and c and
                // the result is [1, 1].
                if (inserted.Remove(e.Id))
                {
                    stored[b]++;
                }
            }
        }
        return stored;
    });

    /// <summary>
    /// Newest means highest seq, the order of insertion, not the event's own time. A null name
    /// selects events of every name.
    /// </summary>
    public Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct) => Guard(async () =>
    {
        await using var command = _dataSource.CreateCommand(name is null
            ? "SELECT id, name, time, session FROM events ORDER BY seq DESC LIMIT $1"
            : "SELECT id, name, time, session FROM events WHERE name = $2 ORDER BY seq DESC LIMIT $1");
        // The limit is $1 in both statements, so the name can follow as $2 only when the filter is
        // used.
        command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = limit });
        if (name is not null)
        {
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
        }
        var events = new List<AnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            events.Add(new AnalyticsEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }
        // The cast sets the type Guard infers. Task is invariant, so a Task of List would not
        // convert to the declared return type.
        return (IReadOnlyList<AnalyticsEvent>)events;
    });

    public Task<long> CountEventsAsync(CancellationToken ct) => Guard(async () =>
    {
        await using var command = _dataSource.CreateCommand("SELECT count(*) FROM events");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    /// <summary>
    /// Returns true when the crash was new and false when its id is already stored, in which case
    /// the first row stays as it was.
    /// </summary>
    public Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct) => Guard(async () =>
    {
        await using var command = _dataSource.CreateCommand("""
            INSERT INTO crashes (id, time, session, exception, stack, scene, version, fatal)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8)
            ON CONFLICT (id) DO NOTHING
            """);
        // Positional again: this order must match the first seven columns of the INSERT, with
        // fatal following as $8.
        foreach (var text in (string[])[report.Id, report.Time, report.Session, report.Exception, report.Stack, report.Scene, report.Version])
        {
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = text });
        }
        command.Parameters.Add(new NpgsqlParameter<bool> { TypedValue = report.Fatal });
        return await command.ExecuteNonQueryAsync(ct) == 1;
    });

    public void Dispose() => _dataSource.Dispose();

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    /// <summary>Whether a failure means the database cannot take the request now (down, full, read-only), not a fault of ours.</summary>
    public static bool IsStorageFault(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) // connection
            || p.SqlState.StartsWith("53", StringComparison.Ordinal) // disk full, out of memory, too many connections
            || p.SqlState.StartsWith("57P", StringComparison.Ordinal) // shutting down, cannot connect now
            || p.SqlState == PostgresErrorCodes.ReadOnlySqlTransaction,
        NpgsqlException => true, // socket, timeout, pool exhausted
        TimeoutException or IOException => true,
        _ => false,
    };

    /// <summary>
    /// A null value deletes the key. Returns null when nothing changed, otherwise the new version
    /// with this one key.
    /// </summary>
    private async Task<ConfigChange?> ChangeConfigAsync(string key, string? value, CancellationToken ct) => await Guard(async () =>
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The version row's lock orders all config writers, so versions commit (and notify) in order.
        await using (var lockVersion = new NpgsqlCommand("SELECT version FROM config_meta WHERE id = 1 FOR UPDATE", connection, transaction))
        {
            // The result is ignored; the statement runs for its row lock, held until the
            // transaction ends. A second writer waits here, so its comparison below sees what the
            // first one committed.
            await lockVersion.ExecuteScalarAsync(ct);
        }
        await using (var read = new NpgsqlCommand("SELECT value FROM config WHERE key = $1", connection, transaction))
        {
            read.Parameters.Add(new NpgsqlParameter<string> { TypedValue = key });
            // An absent key reads as null, the same null a delete passes in. Deleting an absent
            // key therefore compares equal, while setting one does not.
            var current = await read.ExecuteScalarAsync(ct) as string;
            if (current == value)
            {
                // Leaving here disposes the uncommitted transaction, which rolls back and frees
                // the version lock; no version is used and no notice is sent.
                return null; // same value again, or removing an absent key: no change
            }
        }
        await using (var write = value is null
            ? new NpgsqlCommand("DELETE FROM config WHERE key = $1", connection, transaction)
            : new NpgsqlCommand("INSERT INTO config (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value", connection, transaction))
        {
            write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = key });
            if (value is not null)
            {
                write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = value });
            }
            await write.ExecuteNonQueryAsync(ct);
        }
        var version = await BumpVersionAsync(connection, transaction, [(key, value)], ct);
        // Value, version, log row and notification all take effect together here.
        await transaction.CommitAsync(ct);
        return new ConfigChange(version, [key]);
    });

    /// <summary>
    /// Must run inside the caller's transaction and leaves the commit to it. All changes passed in
    /// share one new version: three keys at version 4 become three log rows at version 5. Keys must
    /// be distinct, because (version, key) is the primary key of the log.
    /// </summary>
    private async Task<long> BumpVersionAsync(NpgsqlConnection connection, NpgsqlTransaction transaction,
        IReadOnlyList<(string Key, string? Value)> changes, CancellationToken ct)
    {
        long version;
        await using (var bump = new NpgsqlCommand("UPDATE config_meta SET version = version + 1 WHERE id = 1 RETURNING version", connection, transaction))
        {
            version = (long)(await bump.ExecuteScalarAsync(ct))!;
        }
        foreach (var (key, value) in changes)
        {
            await using var record = new NpgsqlCommand("INSERT INTO config_changes (version, key, value) VALUES ($1, $2, $3)", connection, transaction);
            record.Parameters.Add(new NpgsqlParameter<long> { TypedValue = version });
            record.Parameters.Add(new NpgsqlParameter<string> { TypedValue = key });
            // The type is stated because DBNull gives nothing to infer it from. A null value
            // records a removal.
            record.Parameters.Add(new NpgsqlParameter { Value = (object?)value ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
            await record.ExecuteNonQueryAsync(ct);
        }
        // Sent by the server only when this transaction commits: a crash cannot split the change from its notice.
        await using (var notify = new NpgsqlCommand("SELECT pg_notify($1, $2)", connection, transaction))
        {
            notify.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Channel });
            notify.Parameters.Add(new NpgsqlParameter<string> { TypedValue = version.ToString(CultureInfo.InvariantCulture) });
            await notify.ExecuteNonQueryAsync(ct);
        }
        return version;
    }

    /// <summary>
    /// Everything from the schema to the seeds is one transaction. PostgreSQL rolls back DDL too,
    /// so a failed step leaves the database as it was.
    /// </summary>
    private void Initialise(IReadOnlyList<KeyValuePair<string, string>> seedValues)
    {
        using var connection = _dataSource.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // Held until commit or rollback. The schema hash is the second key, so starts on different
        // schemas normally do not wait for each other. It comes first because concurrent CREATE
        // ... IF NOT EXISTS statements can still collide.
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({_migrationLockKey}, hashtext('{Address.Schema}'))");
        Execute(connection, transaction, $"CREATE SCHEMA IF NOT EXISTS {Address.Schema}");
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (step int PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())");
        int applied;
        using (var count = new NpgsqlCommand("SELECT count(*) FROM schema_migrations", connection, transaction))
        {
            // The number of rows is also the index of the next step: with 2 rows, Steps[0] and
            // Steps[1] are done and the loop begins at Steps[2].
            applied = (int)(long)count.ExecuteScalar()!;
        }
        for (var step = applied; step < PostgresMigrations.Steps.Count; step++)
        {
            Execute(connection, transaction, PostgresMigrations.Steps[step]);
            // Recorded counting from 1, so Steps[0] is stored as step 1.
            Execute(connection, transaction, $"INSERT INTO schema_migrations (step) VALUES ({step + 1})");
        }
        // One affected row means the version row did not exist yet, which marks the first start on
        // this schema.
        var fresh = Execute(connection, transaction, "INSERT INTO config_meta (id, version) VALUES (1, 1) ON CONFLICT (id) DO NOTHING") == 1;
        var added = new List<(string, string?)>();
        foreach (var pair in seedValues)
        {
            // Seeds only fill in missing keys; a value already in the database wins over the seed.
            using var seed = new NpgsqlCommand("INSERT INTO config (key, value) VALUES ($1, $2) ON CONFLICT (key) DO NOTHING", connection, transaction);
            seed.Parameters.Add(new NpgsqlParameter<string> { TypedValue = pair.Key });
            seed.Parameters.Add(new NpgsqlParameter<string> { TypedValue = pair.Value });
            if (seed.ExecuteNonQuery() == 1)
            {
                added.Add((pair.Key, pair.Value));
            }
        }
        // A key new to an existing database is a change clients should see; a fresh one starts at 1.
        if (!fresh && added.Count > 0)
        {
            // A constructor cannot await, so this blocks. If the database is at version 7 and two
            // seeds were new, both are logged at version 8.
            BumpVersionAsync(connection, transaction, added, CancellationToken.None).GetAwaiter().GetResult();
        }
        transaction.Commit();
    }

    /// <summary>
    /// Returns the affected row count, which is meaningful here only for the INSERT into
    /// config_meta; DDL and SELECT give -1.
    /// </summary>
    private static int Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// The await has to stay inside the try: returning the bare task would let its exception pass
    /// the catch. SqlState 53100 (disk full) becomes StoreUnavailableException, while 23505 (unique
    /// violation) and cancellation reach the caller unchanged.
    /// </summary>
    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            throw new StoreUnavailableException(OneLine(e.Message), e);
        }
    }

    /// <summary>
    /// Keeps a message to a single line: "a\r\nb" becomes "a b".
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
