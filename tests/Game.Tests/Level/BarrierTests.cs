/*
 * Checks how barriers, a relay trigger and a finish line react to the player's car, on small
 * levels written as inline JSON. Each test starts its own Gameplay scene and disposes it at the
 * end, which also deletes the temporary level file and resets the shared statics. The car reaches
 * a trigger by scripted gas and brake or by Teleport, while one test calls the barrier's OnEnter
 * and OnExit directly to fix the order of events. The outcome is read from the barrier flags, the
 * animator parameter, the input state and the captured log.
 */
using Platform.Physics;

namespace Game.Tests.Level;

public class BarrierTests
{
    /// <summary>
    /// The car spawns at z -15, ahead of barrier a at 0 and b at 30. Passing a must ready b and
    /// reveal the slot, which starts inactive and stands off the driving line at x 20.
    /// </summary>
    private static string Level(bool resetOnExit) => Gameplay.LevelJson(
        "{\"id\": \"a\", \"template\": \"barrier\", \"pos\": [0, 0, 0], \"width\": 8, \"next\": \"b\", \"reveal\": \"slot\", \"resetOnExit\": " + (resetOnExit ? "true" : "false") + "},"
        + "{\"id\": \"b\", \"template\": \"barrier\", \"pos\": [0, 0, 30], \"width\": 8},"
        + "{\"id\": \"slot\", \"template\": \"parkingSlot\", \"pos\": [20, 0, 20], \"size\": [3.2, 6.4], \"active\": false}",
        width: 40, length: 200, spawnZ: -15);

    private static (BarrierTriggerObj A, BarrierTriggerObj B) Barriers(Gameplay g) =>
        (g.Object("a").GetComponent<BarrierTriggerObj>()!, g.Object("b").GetComponent<BarrierTriggerObj>()!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entry_opens_exit_closes_and_passing_hands_on_to_the_next_barrier_and_the_slot(bool resetOnExit)
    {
        using var g = Gameplay.Start(levelJson: Level(resetOnExit));
        var (a, b) = Barriers(g);
        g.Step();
        // isActive means ready to react and isBarrierOpen means triggered; b starts with neither
        // because a has yet to hand over.
        Assert.True(a.isActive && !a.isBarrierOpen);
        Assert.False(b.isActive || b.isBarrierOpen);

        // Slowly up to the first barrier: it opens as the car enters its entry trigger.
        g.For(7, () => g.SetInput(gas: a.isBarrierOpen ? 0.6f : 0.5f));
        Assert.True(a.isBarrierOpen || !a.isActive, "the first barrier never opened; car at " + g.Position);
        // Gas up to z 18 and handbrake from there stop the car beyond a but short of b at z 30, so
        // b can be seen ready and still closed.
        g.For(6, () => g.SetInput(gas: g.Position.Z < 18f ? 0.6f : 0f, brake: g.Position.Z >= 18f));

        // Passed: closed behind the car; spent, or ready again.
        Assert.False(g.Object("a").GetComponent<Platform.Animation.Animator>()!.GetBool(BarrierTriggerObj.ClearParameter));
        Assert.Equal(resetOnExit, a.isActive);
        // A spent barrier keeps isBarrierOpen true although its boom is down, so the flag means
        // open only together with isActive. The last assertion of this test combines the two for
        // that reason.
        Assert.Equal(!resetOnExit, a.isBarrierOpen);
        Assert.True(g.Object("slot").ActiveSelf);
        // The next barrier is ready but stays closed until its own entry trigger.
        Assert.True(b.isActive);
        Assert.False(b.isBarrierOpen);
        Assert.Equal(3, g.Rules._stars);
        g.For(6, () => g.SetInput(gas: 0.5f));
        Assert.True(b.isBarrierOpen || g.Position.Z > 30f);

        // Back in front of the first barrier: with resetOnExit it opens again, spent it does not.
        g.Teleport(new Vector3(0f, 0f, -8f));
        g.For(3, () => g.SetInput(gas: 0.5f));
        Assert.Equal(resetOnExit, a.isBarrierOpen && a.isActive);
    }

    [Fact]
    public void The_barriers_of_a_level_read_their_boom_animation_once_and_each_plays_its_own()
    {
        using var g = Gameplay.Start(levelJson: Level(false));
        var (a, b) = Barriers(g);
        // Assert.Same compares references: both animators share one definition object, while their
        // parameters stay separate.
        Assert.Same(a._animator!.Definition, b._animator!.Definition);
        a.OpenBarrier();
        Assert.True(a._animator.GetBool(BarrierTriggerObj.ClearParameter));
        Assert.False(b._animator.GetBool(BarrierTriggerObj.ClearParameter));
    }

    [Fact]
    public void Entering_the_exit_trigger_and_leaving_the_entry_trigger_do_nothing()
    {
        using var g = Gameplay.Start(levelJson: Level(false));
        var (a, _) = Barriers(g);
        g.Step();
        var body = g.Car.GetComponentInChildren<Collider>()!;
        // Before any entry, these two events must leave the barrier closed. They are repeated
        // after the real entry to show that they do not close or spend an open one either.
        a.OnEnter(a._ExitCollider!, body);
        a.OnExit(a._EntryCollider!, body);
        Assert.True(a.isActive && !a.isBarrierOpen);
        a.OnEnter(a._EntryCollider!, body);
        Assert.True(a.isBarrierOpen);
        a.OnExit(a._EntryCollider!, body);
        a.OnEnter(a._ExitCollider!, body);
        Assert.True(a.isBarrierOpen && a.isActive);
    }

    [Fact]
    public void A_relay_trigger_takes_over_as_the_barrier_entry_and_a_relay_without_handler_ignores_entries()
    {
        var level = Gameplay.LevelJson(
            "{\"id\": \"a\", \"template\": \"barrier\", \"pos\": [0, 0, 0], \"width\": 8},"
            + "{\"template\": \"relayTrigger\", \"pos\": [0, 0, -20], \"size\": [8, 2, 2], \"barrier\": \"a\", \"role\": \"entry\"}",
            width: 40, length: 200, spawnZ: -30);
        using var g = Gameplay.Start(levelJson: level);
        var a = g.Object("a").GetComponent<BarrierTriggerObj>()!;
        // Teleporting from the spawn at z -30 to -10 jumps over the relay at z -20, so the relay
        // is not touched until the test puts the car there.
        g.Teleport(new Vector3(0f, 0f, -10f));
        g.For(0.5);
        // The barrier's own entry no longer has a handler.
        g.Teleport(new Vector3(0f, 0f, -2.5f));
        g.For(0.5);
        Assert.False(a.isBarrierOpen);
        g.Teleport(new Vector3(0f, 0f, -20f));
        g.For(0.5);
        Assert.True(a.isBarrierOpen);
    }

    [Fact]
    public void A_finish_line_stops_the_car_once_and_switches_its_lists()
    {
        var level = Gameplay.LevelJson(
            "{\"template\": \"finishLine\", \"pos\": [0, 0, 0], \"size\": [8, 2, 1], \"toActive\": [\"flag\"]},"
            + "{\"id\": \"flag\", \"template\": \"pole\", \"pos\": [10, 0, 10], \"active\": false}",
            spawnZ: -10);
        using var g = Gameplay.Start(levelJson: level);
        // SetInput rewrites all four inputs, with brake false by default. Without the CanControl
        // guard the next frame would clear the handbrake that the finish line has set.
        g.For(6, () => { if (g.Input.CanControl) g.SetInput(gas: 0.6f); });
        Assert.False(g.Input.CanControl);
        Assert.True(g.Input.handbrakeInput);
        Assert.True(g.Object("flag").ActiveSelf);
        Assert.Equal(1, g.Logs.Lines.Count(l => l.Message == "Entered in trigger"));
    }
}
