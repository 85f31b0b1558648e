/*
 * Checks the trigger and contact events a world reports, and its raycasts. Stepping a world or
 * changing its bodies gives rise to events, and DrainEvents hands them to an EventLog, whose lines
 * the tests compare as text such as "enter trigger ball". The words come from the UserData set on
 * the colliders, so a changed label changes the expected lines. A log keeps its lines from one
 * drain to the next, so a later comparison covers the whole history of that test.
 */
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsTestScene;

namespace Platform.Tests.Physics;

public class PhysicsEventTests
{
    /// <summary>
    /// Returns the collider rather than the body, since tests switch Enabled and IsTrigger on it;
    /// the body is reached through its Body property.
    /// </summary>
    private static PhysicsCollider Trigger(PhysicsWorld world, Vector3 position, Vector3 size)
    {
        var body = world.CreateStaticBody(position);
        var c = body.AddBox(size);
        c.IsTrigger = true;
        c.UserData = "trigger";
        return c;
    }

    private static PhysicsBody Ball(PhysicsWorld world, Vector3 position, string name = "ball")
    {
        var ball = world.CreateBody(position);
        ball.AddSphere(0.5f).UserData = name;
        return ball;
    }

    [Fact]
    public void Ball_falling_through_a_trigger_enters_once_exits_once_and_is_not_pushed()
    {
        using var world = World();
        Trigger(world, new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        var ball = Ball(world, new Vector3(0f, 10f, 0f));
        // A second world without the trigger gives the undisturbed fall. Both are stepped in
        // lockstep, and equal heights at the end show that the trigger neither pushed nor slowed
        // the ball.
        using var free = World();
        var freeBall = Ball(free, new Vector3(0f, 10f, 0f));
        var log = new EventLog();

        // The trigger spans y = 4 to 6 and the ball's radius is 0.5, so the ball overlaps it from
        // y = 6.5 down to 3.5. The 2 s run falls nearly 20 m, well past the exit.
        for (int i = 0; i < 100; i++)
        {
            world.Step(Dt);
            free.Step(Dt);
            world.DrainEvents(log);
        }

        Assert.Equal(new[] { "enter trigger ball", "exit trigger ball" }, log.Lines);
        Assert.Equal(freeBall.Position.Y, ball.Position.Y, 4);
    }

    /// <summary>
    /// The ways an overlap can end without the ball moving out: the first three act on the ball,
    /// the last three on the trigger.
    /// </summary>
    public enum Leaving { RemoveBody, DisableCollider, RemoveCollider, DisableTrigger, RemoveTriggerBody, TriggerOff }

    [Theory]
    [InlineData(Leaving.RemoveBody)]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.RemoveCollider)]
    [InlineData(Leaving.DisableTrigger)]
    [InlineData(Leaving.RemoveTriggerBody)]
    [InlineData(Leaving.TriggerOff)]
    public void Leaving_a_trigger_by_removal_or_disabling_raises_the_exit(Leaving how)
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        var trigger = Trigger(world, Vector3.Zero, new Vector3(4f, 4f, 4f));
        var ball = Ball(world, Vector3.Zero);
        // Taken now because the check at the end still needs the collider after its body, or the
        // collider itself, has been removed.
        var ballCollider = ball.GetCollider(0);
        var log = new EventLog();
        Steps(world, 3);
        world.DrainEvents(log);
        Assert.Equal(new[] { "enter trigger ball" }, log.Lines);

        switch (how)
        {
            case Leaving.RemoveBody: world.RemoveBody(ball); break;
            case Leaving.DisableCollider: ballCollider.Enabled = false; break;
            case Leaving.RemoveCollider: ball.RemoveCollider(ballCollider); break;
            case Leaving.DisableTrigger: trigger.Enabled = false; break;
            case Leaving.RemoveTriggerBody: world.RemoveBody(trigger.Body); break;
            // The two shapes still overlap after this but are now both solid, so contacts may
            // begin. That is why the comparison below drops the "begin" and "end" lines.
            case Leaving.TriggerOff: trigger.IsTrigger = false; break;
        }
        Steps(world, 3);
        world.DrainEvents(log);

        Assert.Equal(new[] { "enter trigger ball", "exit trigger ball" }, log.Lines.Where(l => !l.StartsWith("begin") && !l.StartsWith("end")));
        // The world's own record of who is inside must agree with the events, even when one of the
        // colliders has left the world.
        Assert.False(world.IsInsideTrigger(trigger, ballCollider));
    }

    [Fact]
    public void Re_enabled_collider_inside_a_trigger_enters_again()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        Trigger(world, Vector3.Zero, new Vector3(4f, 4f, 4f));
        var ball = Ball(world, Vector3.Zero);
        var log = new EventLog();
        Steps(world, 2);
        // Nothing is drained until the end, so enter, exit and the second enter must all wait in
        // order; an exit and an enter of the same pair may not cancel out.
        ball.GetCollider(0).Enabled = false;
        Steps(world, 2);
        ball.GetCollider(0).Enabled = true;
        Steps(world, 2);
        world.DrainEvents(log);

        Assert.Equal(new[] { "enter trigger ball", "exit trigger ball", "enter trigger ball" }, log.Lines);
    }

    [Fact]
    public void Handler_may_remove_a_body_and_gets_its_exit_in_the_same_drain()
    {
        using var world = World();
        world.Gravity = Vector3.Zero;
        Trigger(world, Vector3.Zero, new Vector3(4f, 4f, 4f));
        Ball(world, Vector3.Zero);
        var log = new EventLog();
        // Removes the ball from inside the callback, while the drain is still handing out events.
        // EventLog writes its "enter" line before calling OnEnter, so the exit can only come after
        // it.
        log.OnEnter = (_, other) => world.RemoveBody(other.Body);

        world.Step(Dt);
        world.DrainEvents(log);
        Steps(world, 3);
        // The second drain would show a repeated exit from the later steps.
        world.DrainEvents(log);

        Assert.Equal(new[] { "enter trigger ball", "exit trigger ball" }, log.Lines);
        // The trigger's static body is the one left; static bodies count too.
        Assert.Equal(1, world.BodyCount);
    }

    [Fact]
    public void Resting_body_inside_a_trigger_stays_inside_while_asleep()
    {
        using var world = World(sleeping: true);
        Ground(world);
        // The volume reaches from y = −0.5 to 1.5 and so overlaps the ground as well. The single
        // expected line means that this static pair raises no enter.
        Trigger(world, new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f));
        var box = Box(world, new Vector3(0f, 0.6f, 0f));
        box.GetCollider(0).UserData = "box";
        var log = new EventLog();

        // 6 s is enough for the box to settle and fall asleep. Sleep must not be mistaken for
        // leaving, which would add an exit.
        Steps(world, 300);
        world.DrainEvents(log);

        Assert.True(box.IsSleeping);
        Assert.Equal(new[] { "enter trigger box" }, log.Lines.Where(l => l.StartsWith("enter") || l.StartsWith("exit")));
    }

    [Fact]
    public void Contact_begins_once_with_the_landing_impulse_and_ends_on_removal()
    {
        using var world = World();
        var ground = Ground(world);
        ground.GetCollider(0).UserData = "ground";
        var box = Box(world, new Vector3(0f, 2f, 0f), mass: 10f);
        box.GetCollider(0).UserData = "box";
        var log = new EventLog();

        Steps(world, 100);
        world.DrainEvents(log);

        // One line for all 100 steps: a contact that lasts is not reported again.
        Assert.Equal(new[] { "begin box ground" }, log.Lines);
        var c = log.Contacts[0];
        // Landing from 1.5 m: about m·sqrt(2gh) ≈ 54 N·s, no bounce.
        Assert.InRange(c.Impulse, 30f, 80f);
        // Which collider comes as A is the engine's choice. The normal points from B towards A, so
        // it is +Y when the box is A and −Y when the ground is.
        var boxIsA = c.A.Body == box;
        Assert.Equal(boxIsA ? 1f : -1f, c.Normal.Y, 2);
        Assert.Equal(0f, c.Point.Y, 0.05f);

        world.RemoveBody(box);
        // No step runs between the removal and this drain, so the removal itself must raise the
        // end.
        world.DrainEvents(log);
        Assert.Equal("end box ground", log.Lines[^1]);
    }

    [Fact]
    public void Contact_ends_when_the_bodies_separate()
    {
        using var world = World();
        var ground = Ground(world);
        ground.GetCollider(0).UserData = "ground";
        var box = Box(world, new Vector3(0f, 0.6f, 0f));
        box.GetCollider(0).UserData = "box";
        var log = new EventLog();
        Steps(world, 20);

        // At 8 m/s upwards the box is still about 2.4 m up after 0.4 s, so it cannot land and
        // begin a second contact.
        box.Velocity = new Vector3(0f, 8f, 0f);
        Steps(world, 20);
        world.DrainEvents(log);

        Assert.Equal(new[] { "begin box ground", "end box ground" }, log.Lines);
    }

    [Fact]
    public void Ray_hits_the_nearest_solid_collider_and_skips_triggers_ignored_and_disabled()
    {
        using var world = World();
        Trigger(world, new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var near = world.CreateStaticBody(new Vector3(5f, 0f, 0f));
        near.AddBox(new Vector3(1f, 1f, 1f)).UserData = "near";
        var far = world.CreateStaticBody(new Vector3(8f, 0f, 0f));
        far.AddBox(new Vector3(1f, 1f, 1f)).UserData = "far";
        world.Step(Dt);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Equal("near", hit.Collider!.UserData);
        // The box centred at x = 5 has its near face at 4.5. The trigger in front would have
        // answered at 1.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);

        // The direction is three units long here, and the ray must still find the far box.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX * 3f, 20f, out hit, ignore: near));
        Assert.Equal("far", hit.Collider!.UserData);

        Assert.True(world.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, 20f, out hit));
        Assert.Equal("far", hit.Collider!.UserData);   // started inside "near"

        // A reach of 4 m ends short of the face at 4.5.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, 4f, out _));

        near.GetCollider(0).Enabled = false;
        far.GetCollider(0).Enabled = false;
        world.Step(Dt);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out _));
    }
}
