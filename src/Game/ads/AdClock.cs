/// <summary>
/// The local time the app-open controller reads. Windowed runs use the wall clock; headless runs
/// count from a fixed morning on the engine's unscaled clock, so the same run logs the same times.
/// </summary>
public static class AdClock
{
    /// <summary>Start of every headless run's clock.</summary>
    public static readonly DateTime HeadlessEpoch = new(2025, 1, 1, 9, 0, 0, DateTimeKind.Local);

    public static DateTime Now() =>
        Application.IsHeadless && Engine.HasCurrent ? HeadlessEpoch.AddSeconds(Engine.Current.Clock.RealTime) : DateTime.Now;
}
