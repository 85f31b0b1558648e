namespace Platform;

/// <summary>Appends one line per message to a log file, rich-text tags stripped.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(DateTime time, LogLevel level, string message)
    {
        _writer.WriteLine($"{time:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.LevelName(level)}] {RichText.Strip(message)}");
    }

    public void Dispose() => _writer.Dispose();
}
