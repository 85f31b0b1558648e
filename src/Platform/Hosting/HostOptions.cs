namespace Platform.Hosting;

public sealed class HostOptions
{
    /// <summary>Frame time of headless runs: both clocks advance by exactly this each frame.</summary>
    public float HeadlessDeltaTime { get; set; } = 1f / 60f;

    /// <summary>
    /// Window runs: when set, every frame advances both clocks by exactly this, whatever the wall clock
    /// does (the window still paces and draws), so an input script plays the same as headless.
    /// </summary>
    public float? FixedDeltaTime { get; set; }

    public int? MaxFrames { get; set; }
    /// <summary>Quit once the unscaled clock reaches this (it runs while the game is paused).</summary>
    public double? MaxSeconds { get; set; }
    public string? StatsPath { get; set; }

    /// <summary>Unflushed store writes are saved this often (real seconds).</summary>
    public double SaveIntervalSeconds { get; set; } = 5;

    /// <summary>The start's milestones; the loop marks the first frame and logs them.</summary>
    public StartupTimeline? Timeline { get; set; }
}
