/*
 * Prints undated log lines to the console, errors to standard error and other levels to standard
 * output.
 */
namespace Platform;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLineFormatter _line = new();

    public void Write(DateTime time, LogLevel level, string message)
    {
        // The span points into the formatter's reused buffer, so use it before the next Format
        // overwrites it.
        var line = _line.Format(time, level, message, withDate: false);
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.Write(line);
        writer.WriteLine();
    }

    internal static string LevelName(LogLevel level) => LogLineFormatter.LevelName(level);
}
