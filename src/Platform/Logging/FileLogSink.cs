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

    /// <summary>Bytes of lines held before they are written; a fuller buffer is written at once.</summary>
    public const int BufferBytes = 48 * 1024;

    private static readonly byte[] _newLine = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);

    // Lines are encoded into this buffer by hand: a StreamWriter makes its 48 KB byte buffer at its
    // first large flush, which is on the frame thread when a busy stretch of lines fills it.
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[BufferBytes];
    private int _used;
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
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        _timer = new Timer(static s => ((FileLogSink)s!).FlushIfDirty(), this, flushInterval, flushInterval);
    }

    public string Path { get; }

    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = _line.Format(time, level, message, withDate: true);
        lock (_gate)
        {
            if (_disposed) return;
            Append(line);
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
                FlushLocked();
                _file.Dispose();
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

    // PERF: per line; UTF-8 straight into the buffer, no allocation.
    private void Append(ReadOnlySpan<char> line)
    {
        var most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + _newLine.Length;
        if (_used + most > _bytes.Length) FlushLocked();
        if (most > _bytes.Length)
        {
            // A line longer than the whole buffer (never the game's own) goes out on its own.
            _file.Write(System.Text.Encoding.UTF8.GetBytes(line.ToString() + Environment.NewLine));
            return;
        }
        _used += System.Text.Encoding.UTF8.GetBytes(line, _bytes.AsSpan(_used));
        _newLine.CopyTo(_bytes.AsSpan(_used));
        _used += _newLine.Length;
    }

    private void FlushLocked()
    {
        _dirty = false;
        if (_used == 0) return;
        // Emptied first: a failed write (disk full) drops what it held rather than failing every line after it.
        var used = _used;
        _used = 0;
        _file.Write(_bytes, 0, used);
        _file.Flush();
    }
}
