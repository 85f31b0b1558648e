namespace Game.Tests.Perf;

/// <summary>
/// A drive of mode-3 level 1 that parks in the slot and drives on into the finish, with the log's file
/// sink attached: once the level is loaded, logging, trigger entries and first contacts allocate nothing.
/// </summary>
public sealed class ZeroAllocationDriveTests : IDisposable
{
    private readonly string _logFile = Path.Combine(Path.GetTempPath(), "parking-zero-" + Guid.NewGuid().ToString("N") + ".log");

    /// <summary>
    /// What the routine starts of a park and a finish may take (they allocate their handle and iterator),
    /// with room for one-off first uses that depend on which tests ran before in the process. Well under
    /// the 36 KB of Jitter's first deep overlap or the colour routine's 240 formatted log lines.
    /// </summary>
    private const long RoutineStartsBudget = 16 * 1024;

    public void Dispose() => File.Delete(_logFile);

    [Fact]
    public void Parking_and_finishing_allocate_nothing_beyond_the_routines_they_start()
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
            void Drive()
            {
                var target = phase == 0 ? 20f : 52f;
                if (phase == 0 && slot.isJobCompleted) { phase = 1; parkedAt = g.Time; }
                var left = target - g.Position.Z;
                var wanted = phase == 1 && g.Time - parkedAt < 2.5 ? 0f : Math.Clamp(left * 0.6f, 0f, 6f);
                var brake = left < 0.4f || g.Speed > wanted + 0.5f;
                g.SetInput(gas: brake ? 0f : 0.5f, brake: brake);
            }

            g.For(0.5, Drive);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            // The finish takes the controls away from the driver.
            while (g.Input.CanControl && frames < 60 * 40)
            {
                Drive();
                g.Step();
                frames++;
            }
            g.For(1.0, Drive);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(slot.isJobCompleted, "never parked; stopped at " + g.Position);
            Assert.True(finish.ActiveSelf && !g.Input.CanControl, "never reached the finish; at " + g.Position);
            // Left: the handles and iterators of the routines the slot and the finish start (about
            // 100-200 B each, a dozen starts) and a few one-off first uses. The log lines of the colour
            // routine (about 240 frames) and Jitter's first deep overlap (36 KB) used to dwarf this.
            Assert.InRange(allocated, 0, RoutineStartsBudget);
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }
}
