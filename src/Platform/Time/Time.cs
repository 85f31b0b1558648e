namespace Platform;

/// <summary>Static access to the running engine's clock.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    /// <summary>Seconds of game time since the last frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;

    /// <summary>Game clock in seconds (stopped by a time scale of 0).</summary>
    public static float GameTime => C.InFixedStep ? (float)C.FixedTime : (float)C.GameTime;

    /// <summary>Real clock in seconds since start-up.</summary>
    public static float RealTime => (float)C.RealTime;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int FrameCount => C.FrameCount;

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}
