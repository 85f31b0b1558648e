namespace Platform.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a delayed call or a sequence of them. Runs on
/// the frame thread, advanced by <see cref="TweenSystem"/> after the updates; game time by default,
/// real time after <see cref="SetUpdate"/>(true).
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private int _loops = 1;
    private int _completedLoops;

    /// <summary>Still playing (not finished and not killed).</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed { get; private set; }

    public LoopType LoopType { get; private set; }

    public int CompletedLoops => _completedLoops;

    /// <summary>Part of a sequence: the sequence drives it.</summary>
    internal bool IsNested { get; set; }

    /// <summary>Created during this frame: its first advance is of zero time.</summary>
    internal bool Fresh { get; set; } = true;

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>True: advance in real time, also while the time scale is 0.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops it where it is (or, with <paramref name="complete"/>, jumps to its end first).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Apply(Duration, Elapsed);
            Elapsed = Duration;
        }
        IsActive = false;
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds; false once it has finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        var previous = Elapsed;
        var time = previous + dt;
        var duration = Duration;
        while (time >= duration - 1e-6f)
        {
            Apply(duration, previous);
            _completedLoops++;
            if (_loops > 0 && _completedLoops >= _loops)
            {
                Elapsed = duration;
                IsActive = false;
                _onComplete?.Invoke();
                return false;
            }
            time -= duration;
            previous = 0f;
            LoopRestarted();
            if (duration <= 1e-6f)
            {
                // A zero-length loop without end plays once per frame.
                time = 0f;
                break;
            }
        }
        Elapsed = time;
        Apply(time, previous);
        return IsActive;
    }

    /// <summary>Shows the state at <paramref name="time"/> (a sequence drives its parts this way).</summary>
    internal void Seek(float time)
    {
        Apply(time, Elapsed);
        Elapsed = time;
    }

    /// <summary>Shows the state at <paramref name="time"/> of the current loop, coming from <paramref name="previous"/>.</summary>
    protected abstract void Apply(float time, float previous);

    protected virtual void LoopRestarted() { }

    /// <summary>True when this loop plays backwards (yoyo).</summary>
    protected bool Backwards => LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
}
