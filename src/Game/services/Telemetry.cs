using System.Buffers;
using System.Text.Json;

/// <summary>
/// The run's telemetry file (JSON Lines): a meta line each time a gameplay scene starts, then one
/// line per frame. Opened once per run with <see cref="Open"/>, closed with <see cref="Close"/>.
/// </summary>
public static class Telemetry
{
    private static FileStream? _stream;
    private static ArrayBufferWriter<byte>? _buffer;
    private static Utf8JsonWriter? _writer;

    public static bool IsEnabled => _stream != null;

    /// <summary>Frame time of the run, written into each meta line (seconds).</summary>
    public static float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Starts a telemetry file; an unwritable path logs an error and leaves telemetry off.</summary>
    public static bool Open(string path)
    {
        Close();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Telemetry file {0} cannot be written: {1}", path, e.Message);
            _stream = null;
            return false;
        }
        _buffer = new ArrayBufferWriter<byte>(4096);
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        return true;
    }

    /// <summary>A writer for one line; call <see cref="EndLine"/> when it is complete.</summary>
    internal static Utf8JsonWriter BeginLine()
    {
        // PERF: the buffer and writer are reused line after line.
        _buffer!.ResetWrittenCount();
        _writer!.Reset(_buffer);
        return _writer;
    }

    internal static void EndLine()
    {
        _writer!.Flush();
        try
        {
            _stream!.Write(_buffer!.WrittenSpan);
            _stream.WriteByte((byte)'\n');
        }
        catch (IOException e)
        {
            Log.Error("Telemetry stopped: {0}", e.Message);
            Close();
        }
    }

    public static void Flush()
    {
        try
        {
            _stream?.Flush();
        }
        catch (IOException e)
        {
            Log.Error("Telemetry stopped: {0}", e.Message);
            Close();
        }
    }

    public static void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Closing a file whose disk went away; nothing left to save.
        }
        _stream = null;
        _writer?.Dispose();
        _writer = null;
        _buffer = null;
    }
}
