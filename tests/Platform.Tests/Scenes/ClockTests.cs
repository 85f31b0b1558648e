/*
 * Checks how frame time turns into game time, real time and fixed steps. Each test gets its own
 * SceneRunner, steps it a set number of frames without a window, and compares the clock or a
 * Probe's call counts with hand-worked totals. The second class assigns unusable values to the
 * time scale and fixed step and expects the working ones to remain.
 */
using Platform.Hosting;

namespace Platform.Tests.Scenes;

public sealed class ClockTests : IDisposable
{
    private readonly SceneRunner _run = new(1f / 60f);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Headless_clocks_advance_by_the_frame_time()
    {
        _run.Step(60);
        Assert.Equal(1.0, _run.Engine.Clock.GameTime, 5);
        Assert.Equal(1.0, _run.Engine.Clock.RealTime, 5);
        Assert.Equal(60, Time.FrameCount);
    }

    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 144f, 144)]
    public void Fixed_steps_run_fifty_times_a_game_second_at_any_frame_rate(float frameTime, int framesPerSecond)
    {
        _run.FrameTime = frameTime;
        var p = new GameObject("p").AddComponent<Probe>();
        // Two game seconds at 0.02 s a step make 100 steps; 99 is accepted because summed float
        // frame times can fall just short of the last one.
        _run.Step(framesPerSecond * 2);
        Assert.InRange(p.FixedUpdates, 99, 100);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Time.TimeScale = 0f;
        _run.Step(30);
        Assert.Equal(0.0, _run.Engine.Clock.GameTime, 6);
        Assert.Equal(0, p.FixedUpdates);
        Assert.Equal(30, p.Updates);
        // Thirty frames of 1/60 s are 0.5 s of real time, although game time stood still.
        Assert.Equal(0.5, _run.Engine.Clock.RealTime, 4);
    }

    [Fact]
    public void A_long_stall_catches_up_at_most_a_tenth_of_a_second_of_fixed_steps()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        _run.FrameTime = 2f;
        _run.Step(1);
        // The 2 s frame would hold 100 steps, but only 0.1 s is caught up: 0.1 / 0.02 = 5.
        Assert.Equal(5, p.FixedUpdates);
    }

    [Fact]
    public void Delta_time_inside_fixed_update_is_the_fixed_step()
    {
        var seen = new List<float>();
        var go = new GameObject("p");
        go.AddComponent<FixedRecorder>().Seen = seen;
        _run.Step(10);
        Assert.All(seen, dt => Assert.Equal(0.02f, dt));
    }

    private sealed class FixedRecorder : Behaviour
    {
        public List<float>? Seen;
        protected override void FixedUpdate() => Seen!.Add(Time.DeltaTime);
    }
}

public sealed class ClockGuardTests : IDisposable
{
    private readonly SceneRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scales_are_refused_and_time_keeps_running(float scale)
    {
        Time.TimeScale = scale;
        _run.Step(60);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1.0, _run.Engine.Clock.GameTime, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void Bad_fixed_steps_are_refused_so_the_step_loop_ends(float step)
    {
        _run.Engine.Clock.FixedDeltaTime = step;
        var p = new GameObject("p").AddComponent<Probe>();
        _run.Step(50);
        Assert.Equal(0.02f, _run.Engine.Clock.FixedDeltaTime);
        // Fifty frames of 1/60 s are 0.833 s, or 41.67 steps of 0.02 s, so either neighbouring
        // whole number passes.
        Assert.InRange(p.FixedUpdates, 41, 42);
    }
}
