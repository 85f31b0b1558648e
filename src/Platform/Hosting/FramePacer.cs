using System.Diagnostics;

namespace Platform.Hosting;

/// <summary>
/// Holds a window to its target frame rate between frames, so the wait is never part of a frame's
/// measured time: it sleeps while the next frame is more than <see cref="SpinMilliseconds"/> away,
/// then spins to the due time (a sleep alone overshoots by up to a scheduler tick). Frames are due
/// one period after the previous due time, so small overshoots do not add up; a late frame starts
/// the schedule again from now instead of hurrying the next frames to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The last stretch before a due frame is spun rather than slept (milliseconds).</summary>
    public const double SpinMilliseconds = 2.0;

    private readonly Func<long> _now;
    private readonly long _frequency;
    private readonly Action<int> _sleepMilliseconds;
    private bool _started;
    private long _frameStart;
    private double _due; // ticks, fractional so that periods that are not whole ticks do not drift

    /// <summary>Paces by the system's high-resolution clock and sleeps the calling thread.</summary>
    public FramePacer()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep)
    {
    }

    /// <param name="now">The clock, in ticks of <paramref name="frequency"/> per second.</param>
    /// <param name="frequency">Ticks per second of <paramref name="now"/>.</param>
    /// <param name="sleepMilliseconds">Gives up the thread for about that many milliseconds.</param>
    public FramePacer(Func<long> now, long frequency, Action<int> sleepMilliseconds)
    {
        _now = now;
        _frequency = frequency;
        _sleepMilliseconds = sleepMilliseconds;
    }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="targetFrameRate"/> frames a second (no wait
    /// when it is zero or less) and returns the seconds since the previous frame began.
    /// </summary>
    // PERF: once a frame; no allocation.
    public float WaitForNextFrame(int targetFrameRate)
    {
        var now = _now();
        if (!_started)
        {
            _started = true;
            _frameStart = now;
            _due = now;
            return 1f / 60f;
        }
        if (targetFrameRate > 0)
        {
            _due += (double)_frequency / targetFrameRate;
            if (_due < now) _due = now;
            now = WaitUntil((long)Math.Ceiling(_due), now);
        }
        else
        {
            _due = now;
        }
        var dt = (float)((now - _frameStart) / (double)_frequency);
        _frameStart = now;
        return dt;
    }

    private long WaitUntil(long due, long now)
    {
        var spinTicks = (long)(SpinMilliseconds * _frequency / 1000.0);
        while (now < due)
        {
            var remaining = due - now;
            if (remaining > spinTicks) _sleepMilliseconds((int)((remaining - spinTicks) * 1000 / _frequency) + 1);
            else Thread.SpinWait(32);
            now = _now();
        }
        return now;
    }
}
