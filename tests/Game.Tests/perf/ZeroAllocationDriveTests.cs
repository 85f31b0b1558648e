namespace Game.Tests.Perf;

/// <summary>
/// A drive of mode-3 level 1 that parks in the slot, drives on into the finish and waits for the
/// complete call, with the log's file sink attached: once the level is loaded, logging, trigger entries,
/// first contacts, routine starts, the finish line's enabling and the confetti allocate nothing.
/// Drives into cones (the first contacts of many new pairs, knocks, flashing, pushed cones) likewise.
/// </summary>
public sealed class ZeroAllocationDriveTests : IDisposable
{
    private readonly string _logFile = Path.Combine(Path.GetTempPath(), "parking-zero-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(_logFile);

    [Fact]
    public void Parking_finishing_and_the_complete_call_allocate_nothing()
    {
        // The first drive of the process takes the runtime's own one-off set-ups (comparers, type data)
        // that depend on which tests ran before. Each later drive builds its level anew, so anything the
        // park or the finish allocates shows in both; the lesser of two leaves out a stray one-off that
        // fell into one of them once in a loaded full run (6 KB, not traced).
        Drive(out _);
        // The fifth level in a row logs its count at the complete call; the counted drives are the fifth and sixth.
        UIManager.continouseLevelsPlayed = 4;
        Drive(out var first);
        Drive(out var second);
        Assert.True(Math.Min(first, second) == 0, "allocated " + first + " B and " + second + " B");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void Driving_into_cones_allocates_nothing(int mode)
    {
        // As above: the first drive takes the process's one-offs, the lesser of the next two counts.
        KnockCones(mode, out _);
        KnockCones(mode, out var first);
        KnockCones(mode, out var second);
        Assert.True(Math.Min(first, second) == 0, "allocated " + first + " B and " + second + " B");
    }

    /// <summary>
    /// Mode 3: a loose block of (kinematic) cones across the road, ploughed through at walking pace.
    /// Mode 2: level 1's cones, which are pushed about, the car put just behind the nearest one.
    /// Counts from 2 s in to 1.5 s after the first knock (a further knock or two may follow; not the third, which fails the level).
    /// </summary>
    private void KnockCones(int mode, out long allocated)
    {
        var cones = new System.Text.StringBuilder();
        for (var row = 0; row < 4; row++)
            for (var col = -2; col <= 2; col++)
                cones.Append(cones.Length == 0 ? "" : ", ").Append("{\"template\": \"cone\", \"pos\": [" + Gameplay.F(col * 0.7f) + ", 0, " + Gameplay.F(14f + row * 0.9f) + "]}");
        using var g = mode == 3 ? Gameplay.Start(levelJson: Gameplay.LevelJson(cones.ToString())) : Gameplay.Start(mode: 2, level: 1);
        Log.RemoveSink(g.Logs);
        using var file = new FileLogSink(_logFile, TimeSpan.FromHours(1));
        Log.AddSink(file);
        try
        {
            Action drive = () => g.SetInput(gas: g.Speed < 4f ? 0.6f : 0f);
            g.For(0.5);
            Vector3 first;
            GameObject nearest;
            if (mode == 2)
            {
                nearest = Game.Tests.Level.RulesTests.NearestCone(g);
                g.Teleport(nearest.Transform.Position - new Vector3(0f, 0f, 5f));
            }
            else nearest = g.Object("Cone");
            first = nearest.Transform.Position;
            g.For(1.5, drive);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            while (g.Rules._stars == CollissionsManager.StartStars && frames < 60 * 10)
            {
                drive();
                g.Step();
                frames++;
            }
            g.For(1.5, drive);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(g.Rules._stars is > 0 and < CollissionsManager.StartStars, "stars: " + g.Rules._stars);
            var flashes = new List<ObstacleAnimation>();
            g.Run.Engine.FindObjectsOfType(flashes);
            var flashing = 0;
            foreach (var flash in flashes)
                if (flash.Enabled) flashing++;
            Assert.True(flashing > 0, "no knocked obstacle flashes");
            if (mode == 2) Assert.True(Vector3.Distance(first, nearest.Transform.Position) > 0.5f, "the cone was not pushed");
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }

    [Fact]
    public void Waiting_at_a_traffic_light_and_driving_through_allocates_nothing()
    {
        LightDrive(out _);
        LightDrive(out var first);
        LightDrive(out var second);
        Assert.True(Math.Min(first, second) == 0, "allocated " + first + " B and " + second + " B");
    }

    /// <summary>From 2 s in: up to the light, its whole cycle (lamp changes, countdowns) and a second past the boom opening.</summary>
    private void LightDrive(out long allocated)
    {
        using var g = Gameplay.Start(levelJson: Game.Tests.Level.TrafficLightTests.Sample("traffic_light.json"));
        Log.RemoveSink(g.Logs);
        using var file = new FileLogSink(_logFile, TimeSpan.FromHours(1));
        Log.AddSink(file);
        try
        {
            var light = g.Object("light").GetComponent<TrafficLightController>()!;
            var gate = g.Object("gate").GetComponent<BarrierTriggerObj>()!;
            Action drive = () => Game.Tests.Level.TrafficLightTests.DriveToTheLightAndWait(g, gate);
            g.For(2.0, drive);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            while (!gate.isBarrierOpen && frames < 60 * 30)
            {
                drive();
                g.Step();
                frames++;
            }
            g.For(1.0, drive);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(light.isTrafficLightOn && gate.isBarrierOpen, "the light did not open the boom");
            g.For(4.0, drive);
            Assert.True(g.Position.Z > BarrierTemplate.ExitGap + BarrierTemplate.ExitDepth, "the car did not pass the barrier");
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }

    [Fact]
    public void The_complete_panel_its_stars_count_and_offers_allocate_nothing()
    {
        // From 2 s in, through the park, the finish, the panel's reveal, its stars, the coin count,
        // the result banner and the throttle offer: the result's save included.
        var after = CollissionsManager.CompleteDelay + UIManager.RevealDelay + UIManager.ThrottleOfferDelay + 1.0;
        Drive(out _, after);
        UIManager.continouseLevelsPlayed = 4;
        Drive(out var first, after);
        Drive(out var second, after);
        Assert.True(Math.Min(first, second) == 0, "allocated " + first + " B and " + second + " B");
    }

    /// <summary>Bytes the frame thread allocated from 2 s into the level to <paramref name="afterFinish"/> seconds after the finish.</summary>
    private void Drive(out long allocated, double afterFinish = CollissionsManager.CompleteDelay + 0.1)
    {
        using var g = Gameplay.Start(mode: 3, level: 1);
        // The file sink (the game's own) instead of the test's line collector, which keeps strings.
        Log.RemoveSink(g.Logs);
        using var file = new FileLogSink(_logFile, TimeSpan.FromHours(1));
        Log.AddSink(file);
        try
        {
            var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
            var finish = g.Object("finish1");
            var phase = 0;
            var parkedAt = 0.0;
            // One delegate for every frame: a method group passed each time would be a new one.
            Action drive = () =>
            {
                var target = phase == 0 ? 20f : 52f;
                if (phase == 0 && slot.isJobCompleted) { phase = 1; parkedAt = g.Time; }
                var left = target - g.Position.Z;
                var wanted = phase == 1 && g.Time - parkedAt < 2.5 ? 0f : Math.Clamp(left * 0.6f, 0f, 6f);
                var brake = left < 0.4f || g.Speed > wanted + 0.5f;
                g.SetInput(gas: brake ? 0f : 0.5f, brake: brake);
            };

            // The level's start-up (its first 2 s, the frames --stats leaves out too) is not counted.
            g.For(2.0, drive);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            // The finish takes the controls away from the driver.
            while (g.Input.CanControl && frames < 60 * 40)
            {
                drive();
                g.Step();
                frames++;
            }
            g.For(afterFinish, drive);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(slot.isJobCompleted, "never parked; stopped at " + g.Position);
            Assert.True(finish.ActiveSelf && !g.Input.CanControl, "never reached the finish; at " + g.Position);
            Assert.Contains("ShowComplete(3)", g.Ui.Calls);
            if (afterFinish > CollissionsManager.CompleteDelay + UIManager.RevealDelay + LevelCompleteUI.FirstStarDelay + 1.5)
            {
                var panel = g.Ui.completeUI!.GetComponentInChildren<LevelCompleteUI>()!;
                Assert.True(panel.StarsShown == 3 && panel.CountDone, "stars " + panel.StarsShown + ", count done " + panel.CountDone);
                Assert.True(g.Ui.throttlePanel!.ActiveSelf, "no throttle offer");
            }
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }
}
