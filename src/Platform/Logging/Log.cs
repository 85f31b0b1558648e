using System.Globalization;

namespace Platform;

/// <summary>
/// The game's log. Messages are fixed English texts, some with "{0}" placeholders that are
/// filled the way .NET formats them. Sinks decide where a line goes (console, file, tests).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new();
    private static readonly object _gate = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public static void ClearSinks()
    {
        lock (_gate)
        {
            foreach (var sink in _sinks) (sink as IDisposable)?.Dispose();
            _sinks.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(string format, params object?[] args) => WriteFormat(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => WriteFormat(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => WriteFormat(LogLevel.Error, format, args);

    /// <summary>Formats only when the line will be written.</summary>
    private static void WriteFormat(LogLevel level, string format, object?[] args)
    {
        if (level >= MinimumLevel) Write(level, Format(format, args));
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var now = DateTime.Now;
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(now, level, message);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // A full disk or a closed file must not turn a log line into a crash of the caller;
                    // the other sinks (the console) still get the line.
                }
            }
        }
    }

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
