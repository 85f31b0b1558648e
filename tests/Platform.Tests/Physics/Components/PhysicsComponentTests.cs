/*
 * Runs the physics components in a small real scene: falling, teleporting, triggers, collisions,
 * ray casts and wheels. Every test starts with a static ground whose top is at height 0, adds
 * crates or trigger zones through the helpers, and steps the runner at 60 frames per second so
 * that the simulation and its callbacks can act. Changes to transforms, activity or velocity are
 * made between steps and judged after them. TriggerLog and CollisionLog are attached to objects
 * under test to record the callbacks they receive.
 */
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics.Components;

public sealed class PhysicsComponentTests : IDisposable
{
    private readonly SceneRunner _run = new(1f / 60f);

    public PhysicsComponentTests() => Ground();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The centre at -0.5 plus half the height of 1 puts the surface at y 0, so a unit crate rests
    /// with its centre at 0.5. The tag lets CollisionLog leave the ground out.
    /// </summary>
    private static GameObject Ground()
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return ground;
    }

    private static Rigidbody Crate(Vector3 position, float mass = 10f)
    {
        var go = new GameObject("Crate");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// The zone gets no Rigidbody, so it stays where it is placed instead of falling.
    /// </summary>
    private static GameObject Trigger(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Trigger");
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    [Fact]
    public void Dynamic_body_falls_and_its_transform_follows()
    {
        var rb = Crate(new Vector3(0, 5, 0));
        _run.StepSeconds(3);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        // Being at rest matters as well as the height, since a crate still bouncing could pass
        // through the range by chance.
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        var rb = Crate(new Vector3(0, 0.5f, 0));
        _run.Step(10);
        rb.Transform.Position = new Vector3(20, 0.5f, 3);
        _run.Step(2);
        // Reads the position from the body, not the transform just assigned, to prove that the
        // move reached the simulation.
        Assert.True(Vector3.Distance(new Vector3(20, 0.5f, 3), rb.Position) < 0.05f);
    }

    [Fact]
    public void A_body_enabled_again_starts_at_rest_not_with_the_last_velocity_set()
    {
        var rb = Crate(new Vector3(0, 0.5f, 0));
        _run.Step(10);
        rb.Velocity = new Vector3(4, 0, 0); // as a speed cap does; friction stops the crate later
        _run.StepSeconds(3);
        // The crate now stands still although the last velocity assigned was 4, which is the value
        // that must not return.
        Assert.True(rb.Velocity.Length() < 0.05f);

        rb.GameObject.SetActive(false);
        rb.GameObject.SetActive(true);
        var x = rb.Position.X;
        // If the old velocity came back, five frames at 4 units per second would carry the crate
        // about 0.33, far outside the two decimals compared below.
        _run.Step(5);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(x, rb.Position.X, 2);
    }

    /// <summary>
    /// The rows cover a zero size, a zero scale, NaN and a negative size. The size also serves as
    /// the radius of the sphere and the capsule, so three kinds of shape meet each bad value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    public void Degenerate_collider_sizes_and_scales_do_not_break_the_step(float size, float scale)
    {
        var box = new GameObject("Popping");
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Transform.LocalScale = new Vector3(scale, scale, scale);
        box.AddComponent<BoxCollider>().Size = new Vector3(size, 1, 1);
        // Only the box gets a Rigidbody; the sphere and capsule take part as static colliders.
        box.AddComponent<Rigidbody>();
        var ball = new GameObject("Dot");
        ball.Transform.Position = new Vector3(3, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = size;
        var capsule = new GameObject("Stick");
        capsule.Transform.Position = new Vector3(-3, 2, 0);
        capsule.AddComponent<CapsuleCollider>().Radius = size;

        _run.Step(30);
        Assert.True(float.IsFinite(box.Transform.Position.Y));
        Assert.True(box.Transform.Position.Y < 2f); // still a falling body
    }

    [Fact]
    public void Rigidbody_added_at_run_time_takes_over_the_objects_colliders()
    {
        var go = new GameObject("Late");
        go.Transform.Position = new Vector3(0, 4, 0);
        go.AddComponent<BoxCollider>();
        _run.Step(30);
        Assert.Equal(4f, go.Transform.Position.Y, 3); // static so far
        go.AddComponent<Rigidbody>().Mass = 5f;
        _run.StepSeconds(2);
        // Coming to rest at half its height shows that the new body uses the collider added
        // earlier; without it the object would fall through the ground.
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Trigger_notifies_both_objects_and_exits_when_the_body_is_deactivated_inside()
    {
        var zone = Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<TriggerLog>();
        var crate = Crate(new Vector3(0, 3, 0));
        var crateLog = crate.GameObject.AddComponent<TriggerLog>();

        // The crate's lower face starts at 2.5 and the zone's top is at 2, so the crate has to
        // fall in. Until gives up after 120 frames, two seconds.
        Assert.True(_run.Until(() => zoneLog.Enters == 1, 120));
        Assert.Equal(1, crateLog.Enters);
        Assert.Equal("Crate", zoneLog.LastOther);
        Assert.Equal("Trigger", crateLog.LastOther);

        // The crate has not moved out of the zone, so the exit has to come from the deactivation
        // itself.
        crate.GameObject.SetActive(false);
        _run.Step(2);
        Assert.Equal(1, zoneLog.Exits);
    }

    [Fact]
    public void A_trigger_prepared_while_inactive_senses_only_while_active_and_where_it_stands_when_enabled()
    {
        var zone = Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zone.SetActive(false);
        // Preparing puts the hidden zone's body into the world ahead of time, so the steps below
        // must show that it senses nothing yet.
        _run.Engine.PrepareInactive(zone);
        var crate = Crate(new Vector3(0, 0.5f, 0));
        // One log on the crate counts for the whole test, so the expected numbers are running
        // totals: one enter, one exit, then a second enter.
        var log = crate.GameObject.AddComponent<TriggerLog>();
        _run.Step(5);
        Assert.Equal(0, log.Enters);

        zone.SetActive(true);
        _run.Step(3);
        Assert.Equal(1, log.Enters);
        zone.SetActive(false);
        _run.Step(3);
        Assert.Equal(1, log.Exits);

        // Moved while off: enabled again, it stands where it was moved to.
        zone.Transform.Position = new Vector3(30, 1, 0);
        zone.SetActive(true);
        _run.Step(3);
        // The zone now stands 30 units away, so the count stays at 1. An enter here would mean it
        // was enabled at its old place.
        Assert.Equal(1, log.Enters);
        crate.Transform.Position = new Vector3(30, 0.5f, 0);
        _run.Step(3);
        Assert.Equal(2, log.Enters);

        // Destroyed while off, it leaves nothing behind in the world.
        var bodies = _run.Engine.GetSystem<PhysicsSystem>()!.World.BodyCount;
        zone.SetActive(false);
        Behaviour.Destroy(zone);
        _run.Step(1);
        // The count was taken while the zone existed, so exactly one body fewer means that its own
        // was removed.
        Assert.Equal(bodies - 1, _run.Engine.GetSystem<PhysicsSystem>()!.World.BodyCount);
    }

    [Fact]
    public void A_trigger_prepared_while_it_was_never_shown_leaves_nothing_behind_when_destroyed()
    {
        var world = _run.Engine.GetSystem<PhysicsSystem>()!.World;
        var bodies = world.BodyCount;
        // A finish line under a level part that is built hidden and never shown (the level is left before the park).
        var part = new GameObject("Part");
        part.SetActive(false);
        var zone = new GameObject("Finish");
        // The part is already inactive, so the zone is never enabled. Its clean-up therefore
        // cannot depend on a disable that follows an enable.
        zone.Transform.SetParent(part.Transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        _run.Engine.PrepareInactive(part);
        // Confirms that preparing really added a body; otherwise the final count would prove
        // nothing.
        Assert.Equal(bodies + 1, world.BodyCount);

        Behaviour.Destroy(part);
        _run.Step(2); // destroyed at the end of the first frame, let go of at the end of the next
        Assert.Equal(bodies, world.BodyCount);
    }

    [Fact]
    public void Trigger_exit_follows_destroying_the_body_inside()
    {
        var zone = Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.AddComponent<TriggerLog>();
        var crate = Crate(new Vector3(0, 1, 0));
        _run.Step(3);
        Assert.Equal(1, zoneLog.Enters);
        Behaviour.Destroy(crate.GameObject);
        // Destruction completes at the end of a frame, so the exit needs further steps to arrive.
        _run.Step(3);
        Assert.Equal(1, zoneLog.Exits);
    }

    [Fact]
    public void Collision_enter_reaches_both_objects_with_the_contact_impulse()
    {
        // With centres at -3 and 3 and unit sizes, the crates have a gap of 5 to close. At 8 units
        // per second, slowed by friction, that has to happen within the 120 frames allowed below.
        var a = Crate(new Vector3(-3, 0.5f, 0));
        var b = Crate(new Vector3(3, 0.5f, 0));
        var logA = a.GameObject.AddComponent<CollisionLog>();
        var logB = b.GameObject.AddComponent<CollisionLog>();
        _run.Step(5);
        logA.Reset();
        logB.Reset();
        a.Velocity = new Vector3(8, 0, 0);
        Assert.True(_run.Until(() => logA.Others.Contains("Crate"), 120));
        Assert.Contains("Crate", logB.Others);
        Assert.True(logA.MaxImpulse > 1f, "impulse " + logA.MaxImpulse);
        // The impulse is the one acting on the object that receives the callback. A is struck on
        // its +X side, so its X is negative.
        Assert.True(logA.LastImpulse.X < 0, "A is pushed back along -X");
    }

    [Fact]
    public void Ray_cast_hits_solid_colliders_ignores_triggers_and_a_given_body()
    {
        Trigger(new Vector3(0, 1, 5), new Vector3(2, 2, 1));
        var crate = Crate(new Vector3(0, 0.5f, 10));
        _run.Step(1);
        // The trigger spans z 4.5 to 5.5, right on the ray, so a hit on it would report 4.5. The
        // crate's near face is at 10 - 0.5 = 9.5.
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Crate", hit.Collider!.Name);
        Assert.Equal(9.5f, hit.Distance, 1);
        // With the crate left out nothing remains to hit: the ray runs level at 0.5, above the
        // ground.
        Assert.False(Platform.Physics.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out _, 50f, crate));
    }

    [Fact]
    public void Wheel_collider_joins_its_parent_body_and_holds_the_body_up()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            // The wheel is created as a child of the car and has no Rigidbody of its own, so its
            // collider has to find the parent's.
            var w = new GameObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.33f;
            wc.SuspensionDistance = 0.2f;
            wheels.Add(wc);
        }
        _run.StepSeconds(3);
        // Every wheel must touch the road, since a car resting on its box or on some wheels could
        // also be standing still.
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(rb.Velocity.Length() < 0.05f);
        wheels[0].GetWorldPose(out var pose, out _);
        Assert.InRange(pose.Y, 0.28f, 0.38f); // wheel centre about a radius above the road
    }

    private sealed class TriggerLog : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public int Enters;
        public int Exits;
        public string? LastOther;

        public void OnTriggerEnter(Collider other)
        {
            Enters++;
            LastOther = other.Name;
        }

        public void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Records collisions with anything but the ground, so that resting contact does not drown the
    /// ones a test waits for.
    /// </summary>
    private sealed class CollisionLog : Behaviour, ICollisionEnterHandler
    {
        public readonly List<string> Others = new();
        public float MaxImpulse;
        public Vector3 LastImpulse;

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("Ground")) return;
            Others.Add(collision.GameObject.Name);
            LastImpulse = collision.Impulse;
            // Keeps the strongest impulse since the last Reset, as a later, weaker contact may
            // overwrite LastImpulse.
            MaxImpulse = MathF.Max(MaxImpulse, collision.ImpulseMagnitude);
        }

        /// <summary>
        /// LastImpulse keeps its old value, so read it only after a new entry has appeared in
        /// Others.
        /// </summary>
        public void Reset()
        {
            Others.Clear();
            MaxImpulse = 0;
        }
    }
}
