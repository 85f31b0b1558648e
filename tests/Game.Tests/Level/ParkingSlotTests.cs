/*
 * Pins down when a parking slot counts as completed and what completion switches on, off or leaves
 * alone. Tests that start Gameplay run a whole level and read the slot's flag, the linked objects
 * and the log. The two that use SceneRunner build a slot with four ParkingSlotChild sides and call
 * the trigger handlers by hand. Entering a side starts a check that ends on a later step, so the
 * scene must be stepped between an entry and the verdict.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Game.Tests.Level;

public class ParkingSlotTests
{
    /// <summary>
    /// The slot is centred on z 20, 3.2 wide and 6.4 long, so it covers x -1.6..1.6 and z
    /// 16.8..23.2. Each of its four lists names one object. finish1 and later start inactive and
    /// are expected on after completion, gate is expected off, and locked is expected off whether
    /// or not the car parks.
    /// </summary>
    private const string Slot = "{\"id\": \"slot1\", \"template\": \"parkingSlot\", \"pos\": [0, 0, 20], \"size\": [3.2, 6.4], \"toActive\": [\"finish1\"], \"toDeActive\": [\"gate\"], \"toLock\": [\"locked\"], \"toUnLock\": [\"later\"]},"
        + "{\"id\": \"finish1\", \"template\": \"finish\", \"pos\": [0, 0, 60], \"size\": [8, 3, 4], \"active\": false},"
        + "{\"id\": \"gate\", \"template\": \"wall\", \"pos\": [30, 0, 0], \"size\": [1, 1, 1]},"
        + "{\"id\": \"locked\", \"template\": \"pole\", \"pos\": [-30, 0, 0]},"
        + "{\"id\": \"later\", \"template\": \"barrel\", \"pos\": [-40, 0, 0], \"active\": false}";

    /// <summary>
    /// Each row gives the car, its offset from the slot's centre, its heading in degrees and the
    /// expected result. Offsets of 0.25 and a heading of 5 pass, while 0.45 or 8 degrees do not.
    /// Parking backwards counts as well: 184 is only 4 degrees off straight reverse.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f, true)]
    [InlineData(1, 0.25f, 0f, 0f, true)]
    [InlineData(2, 0f, -0.25f, 0f, true)]
    [InlineData(3, 0.2f, 0.2f, 5f, true)]
    [InlineData(0, 0f, 0f, 180f, true)]
    [InlineData(1, 0f, 0f, 184f, true)]
    [InlineData(0, 0f, 0f, 8f, false)]
    [InlineData(2, 0f, 0f, 45f, false)]
    [InlineData(1, 0.45f, 0f, 0f, false)]
    [InlineData(3, 0f, 0.45f, 0f, false)]
    [InlineData(0, 0f, 3.2f, 0f, false)]
    [InlineData(2, 0f, -2.7f, 0f, false)]
    [InlineData(1, 1.6f, 0f, 0f, false)]
    [InlineData(3, -0.95f, 0f, 0f, false)]
    public void A_car_counts_as_parked_inside_the_slot_and_not_half_out(int car, float dx, float dz, float yaw, bool parked)
    {
        using var g = Gameplay.Start(car: car, levelJson: Gameplay.LevelJson(Slot));
        g.For(0.5);
        var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
        // Already inactive before the car arrives, so the same check at the end shows that
        // completing the slot does not switch it on.
        Assert.False(g.Object("locked").ActiveSelf);
        g.Teleport(new Vector3(dx, 0f, 20f + dz), yaw);
        // The teleport only places the car; the side triggers and the check that follows them need
        // simulated time to run.
        g.For(1);

        Assert.Equal(parked, slot.isJobCompleted);
        Assert.Equal(parked, g.Object("finish1").ActiveSelf);
        Assert.Equal(!parked, g.Object("gate").ActiveSelf);
        Assert.Equal(parked, g.Object("later").ActiveSelf);
        Assert.False(g.Object("locked").ActiveSelf);
        Assert.Equal(parked, g.Logs.Contains("Level Complete"));
    }

    /// <summary>The first ten shipped levels and every tenth after them (PARKING_ALL_LEVELS=1: all of them).</summary>
    public static IEnumerable<object[]> ShippedLevels()
    {
        var all = Environment.GetEnvironmentVariable("PARKING_ALL_LEVELS") == "1";
        // With 25 levels, for instance, this would yield 1 to 10 and then 20.
        for (var n = 1; n <= LevelLibrary.Mode3Count; n++)
            if (all || n <= 10 || n % 10 == 0) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Holding_W_from_the_start_of_a_shipped_level_completes_no_slot(int level)
    {
        using var g = Gameplay.Start(mode: 3, level: level);
        g.For(12, () => g.SetInput(gas: 1f, steer: 0f));
        var slots = new List<ParkingSlotObj>();
        // Inactive slots are collected too, because a slot can wait for something else to switch
        // it on.
        g.Run.Engine.FindObjectsOfType(slots, includeInactive: true);
        Assert.NotEmpty(slots);
        foreach (var slot in slots) Assert.False(slot.isJobCompleted, slot.Name + " completed");
        // Keeps the test from passing on a run that shows nothing: the car must have got beyond z
        // 20 or have lost a star on the way.
        Assert.True(g.Position.Z > 20f || g.Rules._stars < 3, "the car never reached a slot");
        Assert.DoesNotContain("Level Complete", g.Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_car_rolling_over_the_slot_completes_only_once_it_has_stopped_within_the_lines()
    {
        using var g = Gameplay.Start(car: 0, levelJson: Gameplay.LevelJson(Slot));
        g.For(0.5);
        var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
        g.Teleport(new Vector3(0f, 0f, 19.8f), 0f);
        // At 19.8 the car is 0.2 short of the centre, an offset that passes when it stands still,
        // so here it is the speed of 1.5 that must hold completion back.
        g.Body.Velocity = new Vector3(0f, 0f, 1.5f);
        g.Step(2);
        Assert.False(slot.isJobCompleted);
        // The pending routine shows that the sides were entered and the check is waiting for the
        // car, not that the triggers were missed.
        Assert.NotNull(slot._ParkingRoutine);
        // Braking hard on the centre: complete once slower than 0.5 m/s, still inside every side.
        g.For(3, () => g.SetInput(brake: true));
        Assert.True(slot.isJobCompleted, "stopped at " + g.Position);
        Assert.Contains("Level Complete", g.Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_car_at_an_angle_that_straightens_up_in_the_slot_completes()
    {
        using var g = Gameplay.Start(car: 0, levelJson: Gameplay.LevelJson(Slot));
        g.For(0.5);
        var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
        // 12 degrees is over the limit, so this stop must leave the slot open. The second
        // placement, 2 degrees off, then has to complete it, which shows that a failed attempt
        // does not use the slot up.
        g.Teleport(new Vector3(0f, 0f, 20f), 12f);
        g.For(1);
        Assert.False(slot.isJobCompleted);
        g.Teleport(new Vector3(0.1f, 0f, 20f), 2f);
        g.For(1);
        Assert.True(slot.isJobCompleted);
    }

    [Fact]
    public void Driving_into_the_slot_completes_it_and_recolours_the_markings_over_2_s()
    {
        using var g = Gameplay.Start(mode: 3, level: 1);
        g.For(0.5);
        var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
        var line = slot._renderer[0];
        // The two names differ by little: the markings start in colorToAppllied and end in
        // colorToApply.
        Assert.Equal(slot.colorToAppllied, line.EffectiveColor);
        // Drive up the road and stop with the car's centre on the slot's centre (z 20).
        g.For(25, () =>
        {
            // The wanted speed falls with the distance left: 5 away gives 3, and the car brakes
            // above 3.5. From 10 away and further it is capped at 6. Within 0.4 of the centre, or
            // past it, the car brakes whatever its speed.
            var left = 20f - g.Position.Z;
            var wanted = Math.Clamp(left * 0.6f, 0f, 6f);
            var brake = left < 0.4f || g.Speed > wanted + 0.5f;
            g.SetInput(gas: brake ? 0f : 0.5f, brake: brake);
        });
        Assert.True(slot.isJobCompleted, "stopped at " + g.Position);
        Assert.True(g.Object("finish1").ActiveSelf);
        Assert.Equal(slot.colorToApply.R, line.EffectiveColor.R, 1e-4f);
        Assert.Equal(slot.colorToApply.G, line.EffectiveColor.G, 1e-4f);
        Assert.Equal(3, g.Rules._stars);
    }

    [Fact]
    public void Check_rules_entries_flags_and_the_colour_routine()
    {
        // The fixed frame time of 0.02 s lets the test count the colour change in frames: 2 s are
        // 100 steps.
        using var run = new SceneRunner(0.02f);
        var (slot, sides) = run.Build(() =>
        {
            var go = new GameObject("Slot");
            var s = go.AddComponent<ParkingSlotObj>();
            var children = new ParkingSlotChild[4];
            for (var i = 0; i < 4; i++) children[i] = new GameObject("Side" + i, go.Transform).AddComponent<ParkingSlotChild>();
            (s.left, s.right, s.front, s.back) = (children[0], children[1], children[2], children[3]);
            var marking = new GameObject("Line", go.Transform).AddComponent<MeshRenderer>();
            s._renderer = new Renderer[] { marking };
            s.colorToAppllied = Color.White;
            s.colorToApply = Color.Green;
            return (s, children);
        });
        run.Step();
        Assert.Equal(new[] { slot.left, slot.right, slot.front, slot.back }, slot.triggerList);

        // Three sides held, the back entered last: complete one frame after that entry.
        for (var i = 0; i < 3; i++) sides[i].OnTriggerEnter(null!);
        run.Step();
        Assert.False(slot.isJobCompleted);
        // The handlers get null for the collider here, so they have to work without reading it.
        sides[3].OnTriggerEnter(null!);
        Assert.False(slot.isJobCompleted);
        run.Step();
        Assert.True(slot.isJobCompleted);

        // The colour reaches its target after 100 frames of 0.02 s and the routine ends after about 200.
        run.Step(99);
        // From white to green, red falls from 1 to 0 while green stays at 1. The step that
        // completed the slot and the 99 after it make up the 100 frames.
        Assert.Equal(0f, slot._renderer[0].EffectiveColor.R, 1e-4f);
        Assert.Equal(1f, slot.ColorApplying.G, 1e-4f);

        // A completed slot starts no further checks.
        sides[0].OnTriggerExit(null!);
        // The exit still clears the side's flag on a completed slot; it is the new entry after it
        // that must not start a routine.
        Assert.False(sides[0].isTriggered);
        sides[0].OnTriggerEnter(null!);
        Assert.Null(slot._ParkingRoutine);
    }

    [Fact]
    public void Rolling_through_leaves_the_slot_open_and_two_entries_in_one_step_run_one_check()
    {
        using var run = new SceneRunner(0.02f);
        var logs = new MemoryLogSink();
        // Log is static, so the sink has to come off again in the finally block even if an
        // assertion fails, or later tests would go on writing to it.
        Log.AddSink(logs);
        try
        {
            var (slot, sides) = run.Build(() =>
            {
                var go = new GameObject("Slot");
                var s = go.AddComponent<ParkingSlotObj>();
                var children = new ParkingSlotChild[4];
                for (var i = 0; i < 4; i++) children[i] = new GameObject("Side" + i, go.Transform).AddComponent<ParkingSlotChild>();
                (s.left, s.right, s.front, s.back) = (children[0], children[1], children[2], children[3]);
                return (s, children);
            });
            run.Step();
            // Side 2 enters and leaves before the scene is stepped, so only sides 0, 1 and 3 are
            // held when the check runs, and the slot stays open. The four entries share one check,
            // hence a single "Park Properly" line instead of four.
            sides[0].OnTriggerEnter(null!);
            sides[1].OnTriggerEnter(null!);
            sides[2].OnTriggerEnter(null!);
            sides[2].OnTriggerExit(null!);
            sides[3].OnTriggerEnter(null!);
            run.Step();
            Assert.False(slot.isJobCompleted);
            Assert.Equal(1, logs.Lines.Count(l => l.Message == "Park Properly"));
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }
}
