/*
 * Stores analytics events and crash reports in two SQLite tables, where each row carries a
 * RecordState that decides which queries see it. Rows enter through the insert methods, are read
 * back oldest first by the queued queries, and move to another state through the mark methods.
 * Event writes pair the change with a trim in one transaction, so a cap and the rows it counts
 * stay in step. Open must succeed before anything else can run, since it is the only way to get an
 * instance, and it brings a writable file to the expected schema first.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Services;

/// <summary>
/// The services' SQLite file in the data directory: analytics events and crash reports, queued
/// or kept. WAL with synchronous=FULL, so a committed write survives a killed process. Every call
/// takes one lock (the writer, the sender and the crash path share one connection).
/// </summary>
public sealed class LocalServiceDatabase : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>Sent events kept for `parking analytics list`; older ones are trimmed.</summary>
    public const int SentHistory = 1000;

    /// <summary>
    /// Compared with the file's user_version on a writable open. Raising it without adding a
    /// migration in CreateSchema makes every existing file with the old number fail to open.
    /// </summary>
    private const int SchemaVersion = 1;

    /// <summary>
    /// Held for a whole operation, including reading out the rows, because commands, readers and
    /// transactions all share the one connection. TrimState takes no lock itself and relies on its
    /// caller holding this one.
    /// </summary>
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private bool _disposed;

    private LocalServiceDatabase(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;
    }

    public string FilePath { get; }

    /// <summary>Opens or creates the database; throws <see cref="SqliteException"/> or <see cref="IOException"/> when it cannot.</summary>
    public static LocalServiceDatabase Open(string dataDirectory, bool readOnly = false)
    {
        var path = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        // A read-only open leaves the disk alone: with no directory or file present it fails
        // instead of creating an empty database.
        if (!readOnly) Directory.CreateDirectory(dataDirectory);
        // With pooling off, disposing the connection really closes the file instead of parking the
        // handle in a pool. The timeout, in seconds, bounds the wait when another connection holds
        // SQLite's lock.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // A read-only connection could not create tables, so neither the schema nor its
            // version is checked there; queries then depend on the tables already existing.
            if (!readOnly) CreateSchema(connection);
            return new LocalServiceDatabase(path, connection);
        }
        catch
        {
            // No instance owns the connection yet, so it has to be closed here before the error
            // goes on to the caller.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Inserts events with the given state; returns how many queued (or local) events the cap removed.</summary>
    public int InsertEvents(IReadOnlyList<(string Id, string Name, string Time, string Session)> events, RecordState state, int cap)
    {
        // An empty batch returns before the trim, so the cap is not applied on such a call.
        if (events.Count == 0) return 0;
        lock (_gate)
        {
            // The batch commits as a unit: if an insert throws, disposing the uncommitted
            // transaction rolls back the earlier rows too. It also costs one disk sync instead of
            // one per event.
            using var tx = _connection.BeginTransaction();
            using (var insert = _connection.CreateCommand())
            {
                insert.Transaction = tx;
                // A row whose id is already stored is skipped, so inserting the same event again
                // keeps the first copy and its current state.
                insert.CommandText = "INSERT OR IGNORE INTO events (id, name, time, session, state) VALUES ($id, $name, $time, $session, $state)";
                // The parameters are created once and only their values change in the loop, which
                // lets the same statement be reused for each event.
                var id = insert.Parameters.Add("$id", SqliteType.Text);
                var name = insert.Parameters.Add("$name", SqliteType.Text);
                var time = insert.Parameters.Add("$time", SqliteType.Text);
                var session = insert.Parameters.Add("$session", SqliteType.Text);
                insert.Parameters.AddWithValue("$state", (int)state);
                foreach (var e in events)
                {
                    id.Value = e.Id;
                    name.Value = e.Name;
                    time.Value = e.Time;
                    session.Value = e.Session;
                    insert.ExecuteNonQuery();
                }
            }
            // Counted after the inserts, so new rows compete for the cap as well. With cap 100, 95
            // rows stored and 10 added, the total is 105 and the 5 oldest go; the result is 5.
            var dropped = TrimState(tx, state, cap);
            tx.Commit();
            return dropped;
        }
    }

    /// <summary>
    /// Runs as a single statement with no explicit transaction, so SQLite commits it before the
    /// call returns. A repeated id is ignored, and no cap is applied to crashes.
    /// </summary>
    public void InsertCrash(CrashRecord crash, RecordState state)
    {
        lock (_gate)
        {
            using var insert = _connection.CreateCommand();
            insert.CommandText =
                "INSERT OR IGNORE INTO crashes (id, time, session, exception, stack, scene, version, fatal, state) " +
                "VALUES ($id, $time, $session, $exception, $stack, $scene, $version, $fatal, $state)";
            insert.Parameters.AddWithValue("$id", crash.Id);
            insert.Parameters.AddWithValue("$time", crash.Time);
            insert.Parameters.AddWithValue("$session", crash.Session);
            insert.Parameters.AddWithValue("$exception", crash.Exception);
            insert.Parameters.AddWithValue("$stack", crash.Stack);
            insert.Parameters.AddWithValue("$scene", crash.Scene);
            insert.Parameters.AddWithValue("$version", crash.Version);
            insert.Parameters.AddWithValue("$fatal", crash.Fatal ? 1 : 0);
            insert.Parameters.AddWithValue("$state", (int)state);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>The oldest queued events, oldest first.</summary>
    public List<RecordedEvent> QueuedEvents(int limit) => ReadEvents("WHERE state = 0 ORDER BY seq LIMIT $limit", limit);

    /// <summary>Every event kept, oldest first.</summary>
    public List<RecordedEvent> AllEvents() => ReadEvents("ORDER BY seq", -1);

    public int CountEvents(RecordState state)
    {
        lock (_gate)
        {
            using var count = _connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM events WHERE state = $state";
            count.Parameters.AddWithValue("$state", (int)state);
            // SQLite returns the count as a 64-bit integer; the conversion throws on overflow
            // rather than wrapping.
            return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Moves events to <paramref name="state"/> (sent or rejected) and trims the sent history.</summary>
    public void MarkEvents(IReadOnlyList<RecordedEvent> events, RecordState state)
    {
        if (events.Count == 0) return;
        lock (_gate)
        {
            using var tx = _connection.BeginTransaction();
            using (var update = _connection.CreateCommand())
            {
                update.Transaction = tx;
                // Matches on seq, which AUTOINCREMENT never hands out twice. If an event was
                // trimmed after it was read, its update touches no row and cannot hit a newer
                // event by mistake.
                update.CommandText = "UPDATE events SET state = $state WHERE seq = $seq";
                update.Parameters.AddWithValue("$state", (int)state);
                var seq = update.Parameters.Add("$seq", SqliteType.Integer);
                foreach (var e in events)
                {
                    seq.Value = e.Seq;
                    update.ExecuteNonQuery();
                }
            }
            // Trims sent rows whatever state was just assigned; rejected rows are not counted or
            // removed here. Age is judged by seq, the insertion order, not by when an event was
            // sent.
            TrimState(tx, RecordState.Sent, SentHistory);
            tx.Commit();
        }
    }

    public List<CrashRecord> QueuedCrashes(int limit)
    {
        lock (_gate)
        {
            using var select = _connection.CreateCommand();
            // The literal 0 is RecordState.Queued, so that enum value must not be renumbered. The
            // column order has to match the reader indexes below.
            select.CommandText = "SELECT id, time, session, exception, stack, scene, version, fatal FROM crashes WHERE state = 0 ORDER BY seq LIMIT $limit";
            select.Parameters.AddWithValue("$limit", limit);
            using var reader = select.ExecuteReader();
            var list = new List<CrashRecord>();
            while (reader.Read())
                list.Add(new CrashRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7) != 0));
            return list;
        }
    }

    public List<(CrashRecord Crash, RecordState State)> AllCrashes()
    {
        lock (_gate)
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT id, time, session, exception, stack, scene, version, fatal, state FROM crashes ORDER BY seq";
            using var reader = select.ExecuteReader();
            var list = new List<(CrashRecord, RecordState)>();
            while (reader.Read())
                list.Add((new CrashRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7) != 0), (RecordState)reader.GetInt64(8)));
            return list;
        }
    }

    /// <summary>
    /// Looks the crash up by its unique id because CrashRecord carries no seq. An unknown id
    /// changes nothing and raises no error.
    /// </summary>
    public void MarkCrash(string id, RecordState state)
    {
        lock (_gate)
        {
            using var update = _connection.CreateCommand();
            update.CommandText = "UPDATE crashes SET state = $state WHERE id = $id";
            update.Parameters.AddWithValue("$state", (int)state);
            update.Parameters.AddWithValue("$id", id);
            update.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        // Taking the lock lets a call already in progress finish before the connection closes
        // under it.
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _connection.Dispose();
        }
    }

    /// <summary>
    /// The tail is pasted into the SQL text, so callers must pass only constant clauses; the
    /// variable part travels as the $limit parameter.
    /// </summary>
    private List<RecordedEvent> ReadEvents(string tail, int limit)
    {
        lock (_gate)
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT seq, id, name, time, session, state FROM events " + tail;
            // A negative limit signals that the tail has no $limit placeholder, so no parameter is
            // bound; AllEvents passes -1 for this.
            if (limit >= 0) select.Parameters.AddWithValue("$limit", limit);
            using var reader = select.ExecuteReader();
            // Rows are copied into a list before the lock is released, since a reader still open
            // would keep using the shared connection.
            var list = new List<RecordedEvent>();
            while (reader.Read())
                list.Add(new RecordedEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), (RecordState)reader.GetInt64(5)));
            return list;
        }
    }

    /// <summary>Keeps the newest <paramref name="cap"/> rows in <paramref name="state"/>; returns how many went.</summary>
    private int TrimState(SqliteTransaction tx, RecordState state, int cap)
    {
        using var count = _connection.CreateCommand();
        count.Transaction = tx;
        count.CommandText = "SELECT count(*) FROM events WHERE state = $state";
        count.Parameters.AddWithValue("$state", (int)state);
        var excess = Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture) - cap;
        // At or below the cap there is nothing to delete. A count of 1003 with cap 1000 gives an
        // excess of 3.
        if (excess <= 0) return 0;
        using var delete = _connection.CreateCommand();
        delete.Transaction = tx;
        // The subquery picks the lowest seq values in this state, which are the oldest rows, and
        // the delete reports how many it removed.
        delete.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events WHERE state = $state ORDER BY seq LIMIT $n)";
        delete.Parameters.AddWithValue("$state", (int)state);
        delete.Parameters.AddWithValue("$n", excess);
        return delete.ExecuteNonQuery();
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "PRAGMA synchronous=FULL");
        using var version = connection.CreateCommand();
        // A newly created SQLite file reports user_version 0, which is how a database without
        // tables is recognised.
        version.CommandText = "PRAGMA user_version";
        var current = Convert.ToInt64(version.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (current == SchemaVersion) return;
        // An unknown version is refused without touching the file. Throwing SqliteException lets
        // LocalBackedServices report it as unavailable storage, like other open failures.
        if (current != 0) throw new SqliteException($"unknown analytics database version {current}", 26);
        // Tables, index and version number commit together. A failure halfway leaves version 0 and
        // no tables, so the next open can start over.
        using var tx = connection.BeginTransaction();
        Execute(connection,
            "CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, " +
            "time TEXT NOT NULL, session TEXT NOT NULL, state INTEGER NOT NULL)", tx);
        // Serves the queries that filter on state and order by seq, including the trim, without a
        // separate sort.
        Execute(connection, "CREATE INDEX events_state ON events (state, seq)", tx);
        Execute(connection,
            "CREATE TABLE crashes (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, time TEXT NOT NULL, " +
            "session TEXT NOT NULL, exception TEXT NOT NULL, stack TEXT NOT NULL, scene TEXT NOT NULL, version TEXT NOT NULL, " +
            "fatal INTEGER NOT NULL, state INTEGER NOT NULL)", tx);
        Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture), tx);
        tx.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite rejects a command that does not carry the connection's pending
        // transaction, so statements run inside one must pass it.
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
