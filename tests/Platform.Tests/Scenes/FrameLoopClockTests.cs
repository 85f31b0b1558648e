/*
 * Runs a FrameLoop against a fake window to see which time reaches the engine's clocks. The loop
 * asks the window for each frame's duration; with FixedDeltaTime set in the options that answer is
 * ignored, otherwise it is summed. MaxFrames ends each run, since the window never asks to close.
 */
using Platform.Hosting;

namespace Platform.Tests.Scenes;

/// <summary>A window run's clocks: measured frame times, or exactly the fixed frame time when one is set.</summary>
public sealed class FrameLoopClockTests
{
    /// <summary>A window whose frames take uneven wall-clock times, as a busy desktop's do.</summary>
    private sealed class JitteryWindow : IHostWindow
    {
        /// <summary>
        /// One cycle of five waits sums to 0.12 s, so 120 frames wait 2.88 s and 100 frames 2.4 s.
        /// </summary>
        private static readonly float[] Waits = { 0.011f, 0.031f, 0.017f, 0.052f, 0.009f };
        private int _frame;
        public float Waited { get; private set; }
        public int Frames => _frame;
        public bool CloseRequested => false;

        public float WaitForNextFrame()
        {
            var dt = Waits[_frame++ % Waits.Length];
            Waited += dt;
            return dt;
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void A_fixed_frame_time_advances_both_clocks_by_exactly_it_whatever_the_window_waits(float dt)
    {
        using var run = new SceneRunner();
        var window = new JitteryWindow();
        new FrameLoop(run.Engine, new HostOptions { FixedDeltaTime = dt, MaxFrames = 120 }, window, null).Run();

        Assert.Equal(120, window.Frames);
        Assert.Equal(120 * (double)dt, run.Engine.Clock.RealTime, 4);
        Assert.Equal(120 * (double)dt, run.Engine.Clock.GameTime, 4);
        // The waits total 2.88 s against 2.0 s or 2.4 s on the clock, so measured time leaking in
        // would show.
        Assert.NotEqual(window.Waited, (float)run.Engine.Clock.RealTime, 2);
    }

    [Fact]
    public void Without_one_the_window_run_counts_the_measured_frame_times()
    {
        using var run = new SceneRunner();
        var window = new JitteryWindow();
        new FrameLoop(run.Engine, new HostOptions { MaxFrames = 100 }, window, null).Run();

        Assert.Equal(window.Waited, run.Engine.Clock.RealTime, 3);
    }
}
