using Microsoft.Data.Sqlite;

namespace Platform.Tests.Storage;

/// <summary>A fresh directory under the system temp folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "parking-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temp folder is harmless.
        }
    }
}

/// <summary>Collects log lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public int Count(LogLevel level, string fragment) => Count(level, fragment, fragment);

    /// <summary>Lines holding both fragments: a file path as one keeps out lines of tests running alongside.</summary>
    public int Count(LogLevel level, string fragment, string alsoContaining)
    {
        var n = 0;
        foreach (var line in Sink.Lines)
        {
            if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal)
                && line.Message.Contains(alsoContaining, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Dispose() => Log.RemoveSink(Sink);
}

/// <summary>Reads the store file through its own connection, bypassing the store under test.</summary>
internal static class RawDb
{
    public static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static Dictionary<string, object> Rows(string path)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, int_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        while (r.Read()) rows[r.GetString(0)] = r.GetInt64(1) == 0 ? (int)r.GetInt64(2) : r.GetString(3);
        return rows;
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Execute(string path, string sql)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
