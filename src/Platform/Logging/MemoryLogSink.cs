/*
 * Stores each written level and message in a single list, dropping the timestamp; that list is
 * also the lock, so writers and readers on different threads take turns.
 */
namespace Platform;

/// <summary>Keeps log lines in memory; used by tests and the crash reporter.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock, so a caller can enumerate the result while others write.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(DateTime time, LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string fragment)
    {
        lock (_lines)
        {
            foreach (var line in _lines)
                if (line.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
