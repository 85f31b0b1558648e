namespace Platform;

/// <summary>Receives every log line at or above the log's level.</summary>
public interface ILogSink
{
    void Write(DateTime time, LogLevel level, string message);
}
