/// <summary>What happened in the level this frame; telemetry reads and clears it once per frame.</summary>
[Flags]
public enum LevelEvent
{
    None = 0,
    Knock = 1,
    Slot = 2,
    Finish = 4,
    Complete = 8,
    Fail = 16,
    Respawn = 32,
    Light = 64,
    BarrierOpen = 128,
    BarrierClose = 256,
}

public static class LevelEvents
{
    private static LevelEvent _pending;

    /// <summary>Events raised since the last <see cref="Take"/>.</summary>
    public static LevelEvent Pending => _pending;

    public static void Raise(LevelEvent e) => _pending |= e;

    public static LevelEvent Take()
    {
        var e = _pending;
        _pending = LevelEvent.None;
        return e;
    }

    public static void Reset() => _pending = LevelEvent.None;
}
