/*
 * Runs particle systems in a headless scene and checks their emission, lifetime, motion,
 * repeatability and memory use. Each test opens a SceneRunner, gets a system from Make with its
 * own settings applied, steps simulated time and then reads the counters and particles.
 * EmittedCount is a running total, while ParticleCount covers the particles alive now.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The shared settings come before the callback so that a test can override them. A lifetime of
    /// 100 s and a cap of 5000 keep particles from dying or being refused in tests that are about
    /// something else.
    /// </summary>
    private static ParticleSystem Make(SceneRunner run, Action<ParticleSystem> setup)
    {
        return run.Build(() =>
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = new MinMaxValue(100f);
            ps.Main.MaxParticles = 5000;
            ps.Shape.Type = ParticleShapeType.Point;
            setup(ps);
            return ps;
        });
    }

    [Fact]
    public void Constant_rate_emits_rate_times_duration()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.Duration = 10f;
            p.Main.Loop = false;
            p.Emission.RateOverTime = new MinMaxValue(50f);
        });

        // Two seconds beyond the duration prove that emission ends at 10 s: 50 x 10 = 500 and no
        // more.
        run.StepSeconds(12);

        Assert.Equal(500, ps.EmittedCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Range_rate_emits_between_its_bounds_around_the_mean()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.Duration = 10f;
            p.Main.Loop = false;
            p.Emission.RateOverTime = new MinMaxValue(20f, 60f);
        });

        run.StepSeconds(10);

        // The mean of 20 and 60 is 40 a second, so about 400 in 10 s; the bounds leave 10 percent
        // for the random draws.
        Assert.InRange(ps.EmittedCount, 360, 440);
        Assert.Equal(0f, ps.Emission.RateOverTime.Constant);
    }

    [Fact]
    public void Velocity_over_lifetime_moves_particles_per_axis_only_when_enabled()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.StartSpeed = new MinMaxValue(0f);
            p.Main.SimulationSpace = ParticleSimulationSpace.World;
            p.Emission.RateOverTime = new MinMaxValue(0f);
            // One burst particle with no speed and no steady rate leaves the velocity module as
            // the sole cause of movement.
            p.Emission.BurstCount = 1;
            p.VelocityOverLifetime.X = 2f;
            p.VelocityOverLifetime.Z = -1f;
        });
        run.StepSeconds(1);
        // X and Z are already set here, but the module is off until Enabled is set, so the
        // particle has not moved.
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);

        ps.VelocityOverLifetime.Enabled = true;
        run.StepSeconds(1);

        var moved = ps.Particles[0].Position;
        Assert.Equal(2f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(-1f, moved.Z, 3);
    }

    [Fact]
    public void Non_looping_effect_stops_after_its_duration_and_particles_die_out()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.Duration = 1f;
            p.Main.Loop = false;
            p.Main.StartLifetime = new MinMaxValue(0.5f);
            p.Emission.RateOverTime = new MinMaxValue(30f);
        });

        // At 1.1 s emission is over, but particles born shortly before 1 s live until about 1.5 s,
        // so the system still counts as playing.
        run.StepSeconds(1.1);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        var emitted = ps.EmittedCount;

        run.StepSeconds(1);

        Assert.Equal(emitted, ps.EmittedCount);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Looping_effect_keeps_emitting_and_restarts_its_cycle()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.Duration = 1f;
            p.Emission.RateOverTime = new MinMaxValue(10f);
            p.Emission.BurstCount = 5;
        });

        run.StepSeconds(3.5);

        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.PlaybackTime, 0.4f, 0.6f);
        // Cycles start at 0, 1, 2 and 3 s, giving four bursts of 5, and the steady rate adds 10 x
        // 3.5 = 35, with one either way for step rounding.
        Assert.InRange(ps.EmittedCount, 4 * 5 + 34, 4 * 5 + 36);
    }

    [Fact]
    public void Particles_are_capped_and_deactivation_clears_them()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.MaxParticles = 25;
            p.Emission.RateOverTime = new MinMaxValue(1000f);
        });

        run.Step(30);
        Assert.Equal(25, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        // No step runs in between, so deactivation itself has to clear the particles.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_match()
    {
        // Each call builds and disposes its own scene, so nothing carries over. Cone shape, speed
        // and rate all draw random numbers, and one draw out of order would shift the last
        // particle.
        Vector3 Last()
        {
            using var run = new SceneRunner();
            var ps = Make(run, p =>
            {
                p.Shape.Type = ParticleShapeType.Cone;
                p.Main.StartSpeed = new MinMaxValue(1f, 4f);
                p.Emission.RateOverTime = new MinMaxValue(5f, 15f);
            });
            run.StepSeconds(2);
            return ps.Particles[^1].Position;
        }

        Assert.Equal(Last(), Last());
    }

    [Fact]
    public void Steady_state_simulation_allocates_nothing()
    {
        using var run = new SceneRunner();
        var ps = Make(run, p =>
        {
            p.Main.StartLifetime = new MinMaxValue(1f, 2f);
            p.Main.GravityModifier = 0.5f;
            p.Emission.RateOverTime = new MinMaxValue(100f, 200f);
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.X = 1f;
        });
        // Warms the system up first, so that storage that grows early on is not counted below.
        run.Step(200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly to keep the scene runner's own allocations out of the
        // measurement.
        for (var i = 0; i < 300; i++) ps.Simulate(1f / 60f);
        var after = GC.GetAllocatedBytesForCurrentThread();

        // Guards against an empty pass: an idle system would allocate nothing either.
        Assert.True(ps.ParticleCount > 100);
        Assert.Equal(0, after - before);
    }
}
