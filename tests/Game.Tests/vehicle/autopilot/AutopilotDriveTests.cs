namespace Game.Tests.Vehicle.Autopilot;

/// <summary>
/// The autopilot plays small fixture levels through the whole gameplay scene, driving only with
/// the input state: it parks straight in, reverses into a bay it cannot turn into, and reports a
/// level whose slot is walled in as unsolved instead of driving about forever.
/// </summary>
public class AutopilotDriveTests
{
    private const string Walls = """
        {"template": "wall", "pos": [-12, 0, 0], "size": [0.5, 1.5, 80]},
        {"template": "wall", "pos": [12, 0, 0], "size": [0.5, 1.5, 80]},
        {"template": "wall", "pos": [0, 0, -40], "size": [24, 1.5, 0.5]},
        {"template": "wall", "pos": [0, 0, 40], "size": [24, 1.5, 0.5]},
        """;

    private const string StraightIn = "{\"spawn\": {\"pos\": [0, 0, -25]}, \"ground\": {\"size\": [24, 80]}, \"objects\": [" + Walls + """
        {"id": "slot", "template": "parkingSlot", "pos": [0, 0, 5], "size": [3.2, 6.4], "toActive": ["finish"]},
        {"template": "cone", "pos": [-2.4, 0, 1.6]}, {"template": "cone", "pos": [2.4, 0, 1.6]},
        {"id": "finish", "template": "finish", "pos": [0, 0, 30], "size": [8, 3, 4], "active": false}
        ]}
        """;

    // A corridor 4.6 m wide, too narrow to turn in; the bay lies behind the car's start.
    private const string ReverseBay = """
        {"spawn": {"pos": [0, 0, 0]}, "ground": {"size": [24, 80]}, "objects": [
        {"template": "wall", "pos": [-2.3, 0, 0], "size": [0.5, 1.5, 60]},
        {"template": "wall", "pos": [2.3, 0, 0], "size": [0.5, 1.5, 60]},
        {"template": "wall", "pos": [0, 0, -30], "size": [5, 1.5, 0.5]},
        {"template": "wall", "pos": [0, 0, 30], "size": [5, 1.5, 0.5]},
        {"id": "slot", "template": "parkingSlot", "pos": [0, 0, -20], "size": [3.2, 6.4], "toActive": ["finish"]},
        {"id": "finish", "template": "finish", "pos": [0, 0, 20], "size": [4, 3, 4], "active": false}
        ]}
        """;

    private const string Blocked = "{\"spawn\": {\"pos\": [0, 0, -25]}, \"ground\": {\"size\": [24, 80]}, \"objects\": [" + Walls + """
        {"template": "wall", "pos": [0, 0, 0], "size": [8, 1.5, 0.5]},
        {"template": "wall", "pos": [0, 0, 10], "size": [8, 1.5, 0.5]},
        {"template": "wall", "pos": [-4, 0, 5], "size": [0.5, 1.5, 10]},
        {"template": "wall", "pos": [4, 0, 5], "size": [0.5, 1.5, 10]},
        {"id": "slot", "template": "parkingSlot", "pos": [0, 0, 5], "size": [3.2, 6.4], "toActive": ["finish"]},
        {"id": "finish", "template": "finish", "pos": [0, 0, 30], "size": [8, 3, 4], "active": false}
        ]}
        """;

    // A boom across the road held shut until its traffic light turns green; the slot shows once the car is through.
    private const string TrafficLight = """
        {"spawn": {"pos": [0, 0, -30]}, "ground": {"size": [16, 80]}, "objects": [
        {"template": "wall", "pos": [-8, 0, 0], "size": [0.5, 1.5, 80]},
        {"template": "wall", "pos": [8, 0, 0], "size": [0.5, 1.5, 80]},
        {"template": "wall", "pos": [0, 0, -40], "size": [16, 1.5, 0.5]},
        {"template": "wall", "pos": [0, 0, 40], "size": [16, 1.5, 0.5]},
        {"id": "light", "template": "trafficLight", "pos": [7.2, 0, 1.2], "barrier": "gate", "zoneWidth": 14, "zoneLength": 8, "zoneOffset": -7.2, "zoneBack": 3.2},
        {"id": "gate", "template": "barrier", "pos": [0, 0, 0], "width": 14, "reveal": "slot"},
        {"id": "slot", "template": "parkingSlot", "pos": [0, 0, 20], "size": [3.2, 6.4], "active": false, "toActive": ["finish"]},
        {"id": "finish", "template": "finish", "pos": [0, 0, 34], "size": [8, 3, 4], "active": false}
        ]}
        """;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Parks_straight_in_and_drives_to_the_finish_without_a_knock(int car)
    {
        var r = Solve(StraightIn, car);
        Assert.True(r.Solved, r.Reason);
        Assert.Equal(3, r.Stars);
        Assert.Equal(0, r.Knocks);
    }

    [Fact]
    public void Reverses_into_a_bay_it_cannot_turn_into()
    {
        var r = Solve(ReverseBay, 0);
        Assert.True(r.Solved, r.Reason);
        Assert.Equal(0, r.Knocks);
    }

    [Fact]
    public void Waits_at_a_closed_boom_for_green_then_drives_through_to_the_slot_it_reveals()
    {
        var r = Solve(TrafficLight, 0);
        Assert.True(r.Solved, r.Reason);
        Assert.Equal(0, r.Knocks);
        // Red and yellow hold the boom for about 15 s after the car arrives.
        Assert.True(r.ParkSeconds > 15, "parked after " + r.ParkSeconds + " s");
    }

    [Fact]
    public void A_walled_in_slot_is_reported_unsolved_and_the_run_ends()
    {
        var r = Solve(Blocked, 0);
        Assert.False(r.Solved);
        Assert.NotNull(r.Reason);
        Assert.True(r.ParkSeconds < LevelSolver.GameTimeBudget, "ran to the budget: " + r.Reason);
        Assert.Equal(0, r.Knocks);
    }

    [Fact]
    public void Show_me_on_the_pause_panel_resumes_and_the_autopilot_parks_the_level()
    {
        using var g = Gameplay.Start(levelJson: StraightIn);
        g.For(1);
        g.Ui.PauseGame();
        g.Step(2);
        var button = g.Run.Engine.Find("ShowMeButton")!.GetComponent<Platform.UI.Button>()!;
        button.OnPointerClick(new Platform.UI.PointerEventData());

        Assert.False(g.Ui.IsPaused);
        Assert.NotNull(g.Input.GetComponent<global::Autopilot>());
        var finished = false;
        g.For(90, () => finished |= !g.Input.CanControl && g.Object("slot").GetComponent<ParkingSlotObj>()!.isJobCompleted);
        Assert.True(finished, "the autopilot did not finish; it is " + g.Input.GetComponent<global::Autopilot>()!.State);
        Assert.Equal(3, g.Rules._stars);
    }

    [Fact]
    public void Following_a_planned_path_allocates_nothing()
    {
        using var g = Gameplay.Start(levelJson: StraightIn);
        var pilot = g.Input.GameObject.AddComponent<global::Autopilot>();
        g.Run.Until(() => pilot.State == global::Autopilot.Phase.Driving, 600);
        g.For(1);
        // The least of three windows of 80 frames: a steady allocation shows in every one, while a
        // collection another thread sets off mid-window can skew one reading by up to an allocation
        // quantum (seen: 6,000 B once in a full run).
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Run.Step(80);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(global::Autopilot.Phase.Driving, pilot.State);
        Assert.Equal(1, pilot.Plans);
        // 80 frames: a single boxed value or string a frame would be over a kilobyte; what is left is
        // one-off first uses elsewhere in the scene (the same 8.5 B a frame the 240-frame bound allowed).
        Assert.InRange(allocated, 0, 682);
    }

    private static LevelSolveResult Solve(string json, int car)
    {
        var file = Path.Combine(Path.GetTempPath(), "parking-autopilot-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            return LevelSolver.Solve(new LevelSolveCase("fixture", 3, 1, file), car);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
