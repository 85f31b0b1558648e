using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>Creates, checks and reads the store's single table. All SQL here is constant text.</summary>
internal static class StoreSchema
{
    public const int Version = 1;
    public const int TypeInt = 0;
    public const int TypeText = 1;

    public const string UpsertSql =
        "INSERT INTO kv (key, type, int_value, text_value) VALUES ($key, $type, $int, $text) " +
        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, text_value = excluded.text_value";

    public const string DeleteSql = "DELETE FROM kv WHERE key = $key";

    private const string CreateSql =
        "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    /// <summary>
    /// WAL with synchronous=FULL: a commit is one append to the log plus one fsync, so a
    /// flush survives a killed process and a power cut; DELETE journaling costs about three
    /// fsyncs per commit for the same guarantee.
    /// </summary>
    public static void Configure(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
        if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning("Store file {0} could not switch to write-ahead logging (journal mode {1})", connection.DataSource, mode);
        Execute(connection, "PRAGMA synchronous=FULL");
    }

    /// <summary>
    /// Checks, before anything is written, that the file is empty or one of our stores and
    /// intact; returns true for an empty file. Nothing changes a file we are going to reject.
    /// </summary>
    public static bool Check(SqliteConnection connection)
    {
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version == 0)
        {
            var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
            if (tables != 0) throw new StoreFormatException("the file holds other tables and no store version");
            return true;
        }
        if (version != Version) throw new StoreFormatException($"unknown store version {version}");

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new SqliteException($"integrity check failed: {check}", 11);
        return false;
    }

    public static void Create(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, CreateSql, tx);
        Execute(connection, "PRAGMA user_version = " + Version.ToString(CultureInfo.InvariantCulture), tx);
        tx.Commit();
    }

    /// <summary>Reads every row into <paramref name="values"/>; rows we cannot use are logged and skipped, not removed.</summary>
    public static void Load(SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, int_value, text_value FROM kv";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            throw new StoreFormatException(e.Message);
        }
        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                var key = reader.GetString(0);
                var type = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
                if (type == TypeInt && reader.GetFieldType(2) == typeof(long))
                {
                    var number = reader.GetInt64(2);
                    if (number is >= int.MinValue and <= int.MaxValue)
                    {
                        values[key] = StoredValue.Of((int)number);
                        continue;
                    }
                }
                else if (type == TypeText && !reader.IsDBNull(3))
                {
                    values[key] = StoredValue.Of(reader.GetString(3));
                    continue;
                }
                Log.Warning("Store file {0}: key \"{1}\" holds no usable value; ignoring it", connection.DataSource, key);
            }
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }
}
