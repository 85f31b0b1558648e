using System.Collections;

namespace Platform;

/// <summary>
/// A routine body a behaviour keeps and starts again without allocating: an iterator method makes a
/// new object at every call, this one is rewound (<see cref="Step"/> back to 0) by each start. Starting
/// it while it still runs stops the earlier run first. Subclasses implement <see cref="Resume"/> as a
/// small state machine: do the work of <see cref="Step"/>, then <c>return Wait(x)</c> or <c>return false</c>.
/// </summary>
public abstract class RestartableRoutine : IEnumerator
{
    private object? _current;

    /// <summary>The run started last; the scheduler sets it.</summary>
    internal Routine Running;

    /// <summary>Where the body has got to: 0 at each start, then whatever the body sets.</summary>
    protected int Step { get; set; }

    public object? Current => _current;

    public bool IsRunning => Running.IsRunning;

    public bool MoveNext() => Resume();

    /// <summary>Rewinds the body for a new run.</summary>
    public void Reset()
    {
        Step = 0;
        _current = null;
        OnRewind();
    }

    /// <summary>Runs the body up to its next wait (<c>return Wait(x)</c>) or its end (<c>return false</c>).</summary>
    protected abstract bool Resume();

    /// <summary>Clears the body's own state for a new run.</summary>
    protected virtual void OnRewind() { }

    /// <summary>Yields <paramref name="wait"/> (null: the next frame) and goes on at <paramref name="next"/> when resumed.</summary>
    protected bool Wait(object? wait, int next)
    {
        _current = wait;
        Step = next;
        return true;
    }
}
