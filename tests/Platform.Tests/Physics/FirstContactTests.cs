using Platform.Physics;
using static Platform.Tests.Physics.PhysicsTestScene;

namespace Platform.Tests.Physics;

/// <summary>First contacts of new pairs (a box dropped on another, a fast box thrown into a third) allocate nothing once the bodies exist.</summary>
public class FirstContactTests
{
    [Fact]
    public void First_contacts_island_merges_and_splits_allocate_nothing()
    {
        using var world = World(sleeping: true);
        Ground(world);
        var a = Box(world, new Vector3(0f, 0.5f, 0f));
        var b = Box(world, new Vector3(6f, 0.5f, 0f));
        Steps(world, 100);
        // Made before counting: what counts is what their first touches cost.
        var dropped = Box(world, new Vector3(0f, 3f, 0f));
        var thrown = Box(world, new Vector3(6f, 0.6f, -8f), size: 0.4f, mass: 3f);
        thrown.Velocity = new Vector3(0f, 0f, 40f);
        var events = new Counter();
        Steps(world, 1);
        world.DrainEvents(events);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            world.Step(Dt);
            world.DrainEvents(events);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(dropped.Position.Y < 2f && dropped.Position.Y > 1f, "the dropped box is not resting on the other: " + dropped.Position);
        Assert.True(b.Position.Z > 0.05f, "the thrown box did not knock the other");
        Assert.True(events.Begins >= 3, "contacts begun: " + events.Begins);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void New_contact_pairs_find_room_in_every_part_of_the_contact_table()
    {
        // Jitter files a new pair in one of its table's parts by a hash seeded per process, so which
        // part fills up changes from run to run: a batch of new pairs made the way the narrow phase
        // makes them overflowed some part in nearly every run before each part was given room.
        using var world = World();
        Ground(world);
        var boxes = new List<PhysicsBody>();
        for (var i = 0; i < 30; i++) boxes.Add(Box(world, new Vector3(i * 3f, 0.5f, 0f)));
        var made = new Jitter2.Dynamics.Arbiter[PhysicsWorld.WarmUpArbiters];
        const ulong firstId = ulong.MaxValue / 2;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < made.Length; i++)
            world.JitterWorld.GetOrCreateArbiter(firstId, firstId + 1 + (ulong)i, boxes[i % 30].Rb, boxes[(i + 1) % 30].Rb, out made[i]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (var arbiter in made) world.JitterWorld.Remove(arbiter);
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : IPhysicsEventHandler
    {
        public int Begins;
        public int Enters;

        public void OnTriggerEnter(PhysicsCollider trigger, PhysicsCollider other) => Enters++;
        public void OnTriggerExit(PhysicsCollider trigger, PhysicsCollider other) { }
        public void OnContactBegin(in ContactInfo contact) => Begins++;
        public void OnContactEnd(PhysicsCollider a, PhysicsCollider b) { }
    }

    [Fact]
    public void A_world_stepped_on_another_thread_than_it_was_built_on_makes_that_thread_ready_at_its_first_step()
    {
        // The window builds its scene on a worker and steps it on the frame thread. Each run steps on a
        // fresh thread; the first also takes the process's one-offs. Of the next two, one may meet a
        // one-off of the runtime on a new thread (seen while other threads make and drop thread-local
        // values); Jitter's per-thread scratch, unreadied, would cost every run its 36 KB.
        SteppedOnAFreshThread(out _, out _);
        SteppedOnAFreshThread(out var second, out var entered);
        SteppedOnAFreshThread(out var third, out _);
        Assert.True(entered, "the box never entered the trigger");
        Assert.Equal(0, Math.Min(second, third));
    }

    private static void SteppedOnAFreshThread(out long allocated, out bool entered)
    {
        using var world = World(sleeping: true);
        Ground(world);
        // Entered a few steps in, after the first step: its deep overlap is the penetration solver's first on that thread.
        var trigger = world.CreateStaticBody(new Vector3(0f, 1f, 4f));
        trigger.AddBox(new Vector3(3f, 2f, 2f)).IsTrigger = true;
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        box.Velocity = new Vector3(0f, 0f, 10f);
        var events = new Counter();
        long bytes = 0;
        var stepper = new Thread(() =>
        {
            world.Step(Dt);
            world.DrainEvents(events);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 150; i++)
            {
                world.Step(Dt);
                world.DrainEvents(events);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        stepper.Start();
        stepper.Join();
        allocated = bytes;
        entered = events.Enters > 0;
    }

    [Fact]
    public void The_room_made_in_Jitter_is_reached_by_its_field_names()
    {
        using var world = World();
        var box = Box(world, Vector3.Zero);
        Assert.True(JitterRoom.Reachable(world.JitterWorld, box.Rb));
        var room = JitterRoom.RoomOf(box.Rb);
        Assert.True(room.Contacts >= JitterRoom.BodyContacts && room.Connections >= JitterRoom.BodyContacts && room.IslandBodies >= JitterRoom.IslandBodies, room.ToString());
    }
}
