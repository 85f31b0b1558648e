namespace Platform;

/// <summary>The engine's clocks for one run. <see cref="Time"/> reads the current engine's clock.</summary>
public sealed class Clock
{
    /// <summary>Game time cannot jump by more than this in one frame (a stall or a debugger pause).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Game time per real second; negative or non-finite values are refused (the clock would stop making sense).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("Time scale {0} refused; keeping {1}", value, _timeScale);
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Seconds of one fixed step; values that are not positive and finite are refused (the step loop would never end).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning("Fixed step {0} refused; keeping {1}", value, _fixedDeltaTime);
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>At most this much game time is caught up in fixed steps in one frame.</summary>
    public float MaximumCatchUp { get; set; } = 0.1f;

    public int TargetFrameRate { get; set; } = -1;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>True while a frame runs; work done between frames counts towards the next one.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>Frame time as components see it: the fixed step inside fixed updates.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        GameTime += FrameDeltaTime;
        InFrame = true;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
