namespace Platform;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = $"{time:HH:mm:ss.fff} [{LevelName(level)}] {RichText.Strip(message)}";
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
