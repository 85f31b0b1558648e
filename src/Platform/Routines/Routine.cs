using System.Collections;

namespace Platform;

/// <summary>The handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }
    internal RoutineWait Wait;
    internal double Until;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal bool ConditionWhile;
    internal Routine? Awaited;

    /// <summary>A nested routine this one started by yielding an iterator; it stops with this one.</summary>
    internal Routine? Child;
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
