namespace Platform.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a delayed call or a sequence of them. Runs on
/// the frame thread, advanced by <see cref="TweenSystem"/> after the updates; game time by default,
/// real time after <c>SetUpdate(true)</c>. Settings chain through <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private int _loops = 1;
    private int _completedLoops;
    private float _delayLeft;

    /// <summary>Still playing (not finished and not killed).</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IgnoreTimeScale { get; private set; }

    public int Loops => _loops;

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

    /// <summary>Seconds waited before the first loop starts (see <see cref="TweenSettings.SetDelay{T}"/>).</summary>
    public float Delay { get; private set; }

    /// <summary>What the tween animates, for <see cref="Tweens.Kill(object, bool)"/>; none for plain value tweens.</summary>
    public object? Target { get; internal set; }

    /// <summary>Waiting in the list of <see cref="Tweens"/> (so a replay does not add it twice).</summary>
    internal bool Listed { get; set; }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        _loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    internal void SetUpdateCore(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;

    internal void OnCompleteCore(Action? callback) => _onComplete = callback;

    internal void SetDelayCore(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        _delayLeft = Delay;
    }

    /// <summary>Back to its start (loops, delay and start value) so it can be played again.</summary>
    internal void Rewind()
    {
        Elapsed = 0f;
        _completedLoops = 0;
        _delayLeft = Delay;
        IsActive = true;
        Fresh = true;
        Rewound();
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
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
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

    /// <summary>Forgets what the first play learnt (a start value) before a replay.</summary>
    protected virtual void Rewound() => LoopRestarted();

    /// <summary>True when this loop plays backwards (yoyo).</summary>
    protected bool Backwards => LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
}
