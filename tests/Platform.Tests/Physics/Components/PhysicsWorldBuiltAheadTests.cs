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
    public async Task A_frame_thread_stepping_a_world_built_elsewhere_meets_first_contacts_without_allocating(bool builtAhead)
    {
        // Twice, each on a new world and a new frame thread: what Jitter keeps per thread is missing from
        // both, while a one-off of the process (a runtime comparer another test may be making right then)
        // can only fall in the first.
        var first = await DriveOnAFreshFrameThread(builtAhead);
        var second = await DriveOnAFreshFrameThread(builtAhead);
        Assert.True(first.Knocked && second.Knocked, "the thrown box did not knock the other");
        Assert.Equal(0L, Math.Min(first.Allocated, second.Allocated));
        Assert.Equal((0L, 0L), (first.Heap, second.Heap));
    }

    /// <summary>The world is built on a worker (or here), the level's bodies are added here, a new thread steps it.</summary>
    private static async Task<(bool Knocked, long Allocated, long Heap)> DriveOnAFreshFrameThread(bool builtAhead)
    {
        using var world = builtAhead ? await PhysicsWorld.BuildInBackground() : new PhysicsWorld();
        world.AllowSleeping = true;
        PhysicsTestScene.Ground(world);
        PhysicsTestScene.Box(world, new Vector3(0f, 0.5f, 0f));
        var knocked = PhysicsTestScene.Box(world, new Vector3(6f, 0.5f, 0f));
        long allocated = -1, heap = -1;
        var frameThread = new Thread(() =>
        {
            for (var i = 0; i < 100; i++) world.Step(PhysicsTestScene.Dt);
            PhysicsTestScene.Box(world, new Vector3(0f, 3f, 0f));
            var thrown = PhysicsTestScene.Box(world, new Vector3(6f, 0.6f, -8f), size: 0.4f, mass: 3f);
            thrown.Velocity = new Vector3(0f, 0f, 40f);
            world.Step(PhysicsTestScene.Dt);
            world.ClearEvents();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                world.Step(PhysicsTestScene.Dt);
                world.ClearEvents();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // A deep overlap (the car entering a trigger) needs the penetration solver's heap.
            var a = new BoxShape(1f);
            var b = new BoxShape(1f);
            before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
            heap = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        frameThread.Start();
        frameThread.Join();
        return (knocked.Position.Z > 0.05f, allocated, heap);
    }
}
