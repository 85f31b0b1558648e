using System.Collections;

namespace Platform;

/// <summary>
/// The handle of one run of a timed routine. The scheduler reuses the bookkeeping of finished runs, so a
/// handle carries the generation of its run: a handle kept after its run ended stays ended and can never
/// stop or wait on a later routine that took over the same bookkeeping. The default handle is no run.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRun? _run;
    private readonly int _generation;

    internal Routine(RoutineRun run)
    {
        _run = run;
        _generation = run.Generation;
    }

    public bool IsRunning => _run != null && _run.Generation == _generation && _run.IsRunning;

    /// <summary>The behaviour the routine runs for, while it runs.</summary>
    public Behaviour? Owner => IsRunning ? _run!.Owner : null;

    /// <summary>The run this handle names, while it runs.</summary>
    internal RoutineRun? Run => IsRunning ? _run : null;

    public bool Equals(Routine other) => ReferenceEquals(_run, other._run) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_run, _generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The scheduler's bookkeeping of one routine run; reused for later runs under a new generation.</summary>
internal sealed class RoutineRun
{
    public Behaviour Owner = null!;
    public IEnumerator Body = null!;
    public int Generation;
    public bool IsRunning;
    public RoutineWait Wait;
    public double Until;
    public int YieldFrame;
    public Func<bool>? Condition;
    public bool ConditionWhile;
    public Routine Awaited;

    /// <summary>A nested routine this one started by yielding an iterator; it stops with this one.</summary>
    public Routine Child;
}

internal enum RoutineWait
{
    Frame,
    GameTime,
    RealTime,
    EndOfFrame,
    Condition,
    Routine,
}
