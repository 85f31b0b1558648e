using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics.Components;

/// <summary>The launcher builds the physics world on a worker while the level loads; the frame thread takes it over.</summary>
public sealed class PhysicsWorldBuiltAheadTests
{
    private static Rigidbody DropCrateOnGround()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 4, 0);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        return crate.AddComponent<Rigidbody>();
    }

    public static TheoryData<string> Builds => new() { "built on a worker", "build failed" };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_level_plays_on_a_world_built_ahead_or_on_its_fallback(string build)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var run = new SceneRunner(1f / 60f);
            var building = build == "build failed"
                ? Task.FromException<PhysicsWorld>(new InvalidOperationException("worker stopped"))
                : PhysicsWorld.BuildInBackground();
            run.Engine.AddSystem(new PhysicsSystem(building));
            var crate = run.Build(DropCrateOnGround);
            run.StepSeconds(3);

            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Same(run.Engine.GetSystem<PhysicsSystem>(), run.Engine.GetOrAddSystem<PhysicsSystem>());
            Assert.Equal(build == "build failed", sink.Contains("could not be prepared ahead (worker stopped)"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_thread_that_steps_a_world_built_elsewhere_has_the_penetration_solver_heap_from_its_first_step(bool builtAhead)
    {
        // The level (and with it the world) may be built on one thread and stepped on the frame thread.
        using var world = builtAhead ? await PhysicsWorld.BuildInBackground() : new PhysicsWorld();
        long allocated = -1;
        // A thread of its own: Jitter keeps that heap per thread, and a test thread may have one from earlier tests.
        var frameThread = new Thread(() =>
        {
            world.Step(0.02f);
            var a = new BoxShape(1f);
            var b = new BoxShape(1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        frameThread.Start();
        frameThread.Join();
        Assert.Equal(0, allocated);
    }
}
