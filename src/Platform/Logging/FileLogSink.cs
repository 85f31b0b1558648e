namespace Platform;

/// <summary>
/// Appends one line per message to a log file, rich-text tags stripped. Lines are buffered: the file
/// is flushed on a timer, at once for warnings and errors, and when the sink is disposed (exit), so
/// a frame that logs neither allocates nor writes to disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Longest time an info line waits in the buffer before it reaches the file.</summary>
    public static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(1);

    private readonly StreamWriter _writer;
    private readonly LogLineFormatter _line = new();
    private readonly Timer _timer;
    private readonly object _gate = new();
    private bool _dirty;
    private bool _disposed;

    public FileLogSink(string path) : this(path, DefaultFlushInterval)
    {
    }

    public FileLogSink(string path, TimeSpan flushInterval)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1), bufferSize: 16 * 1024) { AutoFlush = false };
        _timer = new Timer(static s => ((FileLogSink)s!).FlushIfDirty(), this, flushInterval, flushInterval);
    }

    public string Path { get; }

    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = _line.Format(time, level, message, withDate: true);
        lock (_gate)
        {
            if (_disposed) return;
            _writer.Write(line);
            _writer.WriteLine();
            _dirty = true;
            if (level >= LogLevel.Warning) FlushLocked();
        }
    }

    /// <summary>Writes buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed) FlushLocked();
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // A full disk at exit loses the unflushed tail of the log, not the exit.
            }
        }
    }

    private void FlushIfDirty()
    {
        try
        {
            lock (_gate)
            {
                if (_dirty && !_disposed) FlushLocked();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next flush tries again; a timer thread must not take the process down.
        }
    }

    private void FlushLocked()
    {
        _dirty = false;
        _writer.Flush();
    }
}
