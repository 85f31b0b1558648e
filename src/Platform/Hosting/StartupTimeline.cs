using System.Diagnostics;
using System.Text;

namespace Platform.Hosting;

/// <summary>
/// Milestones of a start in milliseconds since the process started (runtime, store, window, scene,
/// first frame), from any thread; the host logs them as one info line once the first frame is drawn.
/// </summary>
public sealed class StartupTimeline
{
    private readonly object _gate = new();
    private readonly List<(string Name, double Ms)> _marks = new(16);
    private readonly long _origin;

    public StartupTimeline()
    {
        _origin = Stopwatch.GetTimestamp() - (long)(ProcessAgeMilliseconds() * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => (Stopwatch.GetTimestamp() - _origin) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Marks are kept in time order, also when threads mark at once.</summary>
    public void Mark(string name)
    {
        lock (_gate) _marks.Add((name, Now));
    }

    /// <summary>The marks so far, in the order they were made.</summary>
    public IReadOnlyList<(string Name, double Ms)> Marks
    {
        get
        {
            lock (_gate) return _marks.ToArray();
        }
    }

    /// <summary>"name 123 ms, other 456 ms" in the order the marks were made.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var (name, ms) in Marks)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(name).Append(' ').Append(Math.Round(ms).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }
        return text.ToString();
    }

    private static double ProcessAgeMilliseconds()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - process.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
