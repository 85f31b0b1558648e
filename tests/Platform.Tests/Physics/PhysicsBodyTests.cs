/*
 * Checks how bodies move: falling and resting, drag, forces and impulses, the centre of mass,
 * kinematic moves, thin walls, sleep, hulls and capsules. Each test builds its own world through
 * PhysicsTestScene, advances it in fixed steps of Dt (0.02 s) and then reads positions and
 * velocities back. Tests of velocity laws and wall impacts set gravity to zero, so falling does
 * not mix with the value they measure. Bodies may sleep only in the worlds that ask for it.
 */
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsTestScene;

namespace Platform.Tests.Physics;

public class PhysicsBodyTests
{
    [Fact]
    public void Box_falls_and_comes_to_rest_on_the_ground()
    {
        using var world = World();
        Ground(world);
        var box = Box(world, new Vector3(0f, 3f, 0f));

        // 150 steps are 3 s; the 2.5 m fall takes about 0.7 s, which leaves the rest for settling.
        Steps(world, 150);

        // The ground's top is at y = 0, so a unit box rests with its centre half its size above
        // it.
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        Assert.True(box.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// The law under test is v × max(0, 1 − drag × Dt), applied once in a step. The last case would
    /// give a factor of −1 without the clamp and send the body backwards.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 9.6f)]     // 10 × (1 − 2 × 0.02)
    [InlineData(10f, 0f, 10f)]
    [InlineData(10f, 100f, 0f)]     // 1 − 2 clamps at 0
    public void Linear_drag_scales_velocity_once_per_step(float speed, float drag, float expected)
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var box = Box(world, Vector3.Zero);
        box.AngularDrag = 0f;
        box.LinearDrag = drag;
        box.Velocity = new Vector3(speed, 0f, 0f);

        world.Step(Dt);

        Assert.Equal(expected, box.Velocity.X, 4);
    }

    [Fact]
    public void Angular_drag_uses_the_same_law()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var box = Box(world, Vector3.Zero);
        box.AngularDrag = 5f;
        box.AngularVelocity = new Vector3(0f, 2f, 0f);

        world.Step(Dt);

        // 1 − 5 × 0.02 = 0.9, the same factor as for linear drag.
        Assert.Equal(2f * 0.9f, box.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once_and_force_acts_in_the_next_step()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var box = Box(world, Vector3.Zero, mass: 2f);
        box.AngularDrag = 0f;

        box.AddImpulse(new Vector3(10f, 0f, 0f));
        // Read before any step: 10 N·s on 2 kg gives 5 m/s straight away.
        Assert.Equal(5f, box.Velocity.X, 5);

        box.AddForce(new Vector3(0f, 0f, 100f));
        world.Step(Dt);
        // 100 N / 2 kg × 0.02 s = 1 m/s. A force that outlived its step would make this 2 m/s
        // after the next one.
        Assert.Equal(100f / 2f * Dt, box.Velocity.Z, 4);
        world.Step(Dt);
        Assert.Equal(1f, box.Velocity.Z, 4);   // forces last one step only
    }

    [Fact]
    public void Off_centre_impulse_spins_the_body()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var box = Box(world, Vector3.Zero);

        // The push along +Z acts 0.5 m out on +X, so its torque lies on the Y axis. The check
        // takes the absolute value, as only the presence of spin matters here, not its direction.
        box.AddImpulse(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f));

        Assert.True(MathF.Abs(box.AngularVelocity.Y) > 0.1f);
    }

    [Fact]
    public void Position_is_the_origin_when_the_centre_of_mass_is_moved()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var body = Box(world, new Vector3(1f, 2f, 3f));
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // The offset is in the body's own axes. The quarter turn made above carries local +Z to
        // world +X, so the centre of mass lands at x = 1 + 1 = 2 while Position must stay where it
        // was.
        body.CenterOfMass = new Vector3(0f, 0f, 1f);

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), body.Position) < 1e-5f);
        // Positive yaw turns +Z towards +X.
        Assert.Equal(2f, body.WorldCenterOfMass.X, 4);
    }

    [Fact]
    public void Kinematic_body_goes_where_it_is_set_and_pushes_a_dynamic_box()
    {
        using var world = World();
        Ground(world);
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        var pusher = Box(world, new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        Steps(world, 10);

        for (int i = 1; i <= 100; i++)
        {
            // Moves 3 cm a step, which is 1.5 m/s, from x = −2 to x = 1. The unit boxes touch once
            // the pusher reaches about x = −1, and from there on the box has to give way.
            pusher.Position = new Vector3(-2f + 0.03f * i, 0.5f, 0f);
            world.Step(Dt);
            Assert.Equal(-2f + 0.03f * i, pusher.Position.X, 4);
        }

        Assert.True(box.Position.X > 0.9f, "box was pushed to " + box.Position.X);
        // Two unit boxes side by side have centres 1 m apart, so this allows 5 cm of overlap.
        Assert.True(box.Position.X - pusher.Position.X > 0.95f, "the pusher went into the box");
    }

    [Fact]
    public void Kinematic_rotation_set_is_exact_after_the_step()
    {
        using var world = World();
        var body = Box(world, Vector3.Zero);
        body.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        body.Rotation = target;
        // The set value must read back at once, before a step has carried the body there.
        Assert.Equal(target, body.Rotation);
        world.Step(Dt);

        // A dot product near 1 means the same rotation. Gravity is left on in this world, so the
        // position check below also shows that a kinematic body does not fall.
        Assert.True(Quaternion.Dot(target, body.Rotation) > 0.99999f);
        Assert.Equal(Vector3.Zero, body.Position);
    }

    /// <summary>
    /// At 30 m/s the sphere covers 0.6 m in a step, twice the wall's thickness, so testing for
    /// overlap only at the end of steps could miss the wall.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 30f)]   // small sphere
    [InlineData(0.3f, 25f)]
    public void Fast_sphere_does_not_pass_through_a_thin_wall(float radius, float speed)
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var wall = world.CreateStaticBody(new Vector3(0f, 0f, 5f));
        wall.AddBox(new Vector3(10f, 3f, 0.3f));
        var ball = world.CreateBody(Vector3.Zero);
        ball.AddSphere(radius);
        ball.Mass = 3f;
        ball.Velocity = new Vector3(0f, 0f, speed);

        Steps(world, 50);

        Assert.True(ball.Position.Z < 5f, "ball at z = " + ball.Position.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Car_sized_box_at_speed_stops_at_a_thin_wall(float yawDegrees)
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var wall = world.CreateStaticBody(new Vector3(0f, 0f, 8f));
        wall.AddBox(new Vector3(20f, 3f, 0.3f));
        // A yaw of 0 meets the wall with the 4.2 m length along the motion, a yaw of 90 with the
        // 1.8 m width. The velocity is +Z in both cases.
        var car = world.CreateBody(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        car.AddBox(new Vector3(1.8f, 1.4f, 4.2f));
        car.Mass = 1300f;
        car.Velocity = new Vector3(0f, 0f, 30f);

        Steps(world, 50);

        Assert.True(car.Position.Z < 8f, "car at z = " + car.Position.Z);
    }

    [Fact]
    public void Sleeping_body_wakes_when_hit()
    {
        using var world = World(sleeping: true);
        Ground(world);
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 150);
        Assert.True(box.IsSleeping);

        var ball = world.CreateBody(new Vector3(0.2f, 3f, 0f));
        ball.AddSphere(0.3f);
        ball.Mass = 50f;
        // Stops at the first step that finds the box awake, so a later return to sleep cannot hide
        // the wake-up. The ball needs about 0.6 s, or 30 steps, to fall the 1.7 m to the box.
        for (int i = 0; i < 60 && box.IsSleeping; i++) world.Step(Dt);

        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void Sleeping_body_wakes_when_velocity_is_set()
    {
        using var world = World(sleeping: true);
        Ground(world);
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 150);
        Assert.True(box.IsSleeping);

        box.Velocity = new Vector3(3f, 0f, 0f);
        // Five steps at 3 m/s would cover 0.3 m without friction; the 0.1 m asked for below leaves
        // room for the ground slowing the box.
        Steps(world, 5);

        Assert.False(box.IsSleeping);
        Assert.True(box.Position.X > 0.1f);
    }

    [Fact]
    public void Convex_hull_rests_on_its_points()
    {
        using var world = World();
        Ground(world);
        var body = world.CreateBody(new Vector3(0f, 2f, 0f));
        Span<Vector3> pts = stackalloc Vector3[]
        {
            new(-0.3f, 0f, -0.3f), new(0.3f, 0f, -0.3f), new(0.3f, 0f, 0.3f), new(-0.3f, 0f, 0.3f), new(0f, 0.7f, 0f),
        };
        body.AddConvexHull(pts);
        body.Mass = 3f;

        Steps(world, 150);

        // The base points sit at the body origin: the origin ends on the ground.
        Assert.Equal(0f, body.Position.Y, 0.03f);
    }

    [Fact]
    public void Capsule_standing_up_rests_on_its_cap()
    {
        using var world = World();
        Ground(world);
        var body = world.CreateBody(new Vector3(0f, 3f, 0f));
        body.AddCapsule(0.25f, 1.5f);

        Steps(world, 60);

        // Half of 1.5: the second argument of AddCapsule is the full height, caps included. Were
        // it the straight part alone, the centre would rest at 1.0.
        Assert.Equal(0.75f, body.Position.Y, 0.03f);
    }
}
