/*
 * Drives FramePacer with a fake clock that moves only when it is read, slept on or given work, so
 * timing is repeatable and takes no real time. Each test makes a first call to set the pacer's
 * starting point, then alternates simulated work with WaitForNextFrame and checks the seconds
 * returned. Sleeps wake late by a chosen amount, which the pacer has to absorb.
 */
using Platform.Hosting;

namespace Platform.Tests.Scenes;

/// <summary>Frame pacing between frames, on a simulated clock (microsecond ticks) whose sleeps overshoot like a busy desktop's.</summary>
public sealed class FramePacerTests
{
    /// <summary>
    /// Hands the pacer its own Read and Sleep as delegates, so pacer and test share one time line
    /// counted in microseconds.
    /// </summary>
    private sealed class FakeClock
    {
        public const long Frequency = 1_000_000;
        private readonly long _sleepOvershoot;

        public FakeClock(long sleepOvershootMicroseconds) => _sleepOvershoot = sleepOvershootMicroseconds;

        public long Now { get; private set; }
        public long Slept { get; private set; }
        public long LatestWake { get; private set; } = long.MinValue;

        /// <summary>Each read of the clock costs a little time, as a spinning loop's does.</summary>
        public long Read() => Now += 3;

        public void Sleep(int milliseconds)
        {
            Slept += milliseconds * 1000L;
            // Only the requested time is added to Slept, while Now also takes the overshoot, as a
            // late wake-up would.
            Now += milliseconds * 1000L + _sleepOvershoot;
            LatestWake = Now;
        }

        public void Work(double milliseconds) => Now += (long)(milliseconds * 1000);

        public FramePacer Pacer() => new(Read, Frequency, Sleep);
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(60, 900)]
    [InlineData(144, 400)]
    public void Frames_come_at_the_target_rate_without_drift_and_the_wait_sleeps_then_spins(int rate, long overshoot)
    {
        var clock = new FakeClock(overshoot);
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(rate);
        var start = clock.Now;
        const int frames = 600;
        double work = 0;
        for (var i = 0; i < frames; i++)
        {
            // Work cycles through 3, 4, 5 and 6 ms, which stays below even the 6.94 ms frame of
            // the 144 rate.
            var w = 3.0 + i % 4;
            clock.Work(w);
            work += w * 1000;
            var dt = pacer.WaitForNextFrame(rate);
            // The tolerance is 20 µs, a few clock reads, so an overshoot of 900 µs must not reach
            // the frame time.
            Assert.InRange(dt, 1f / rate - 2e-5f, 1f / rate + 2e-5f);
        }

        var elapsed = clock.Now - start;
        // At 60 a second, 600 frames take 10,000,000 ticks. Allowing only 100 ticks over the whole
        // run means small errors per frame must not add up.
        Assert.InRange(elapsed, frames * 1_000_000L / rate - 100, frames * 1_000_000L / rate + 100);
        // Most of the idle time is slept, not spun.
        Assert.True(clock.Slept > 0.8 * (elapsed - work - frames * FramePacer.SpinMilliseconds * 1000), $"slept {clock.Slept} µs of {elapsed - work}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_a_target_it_never_waits_and_reports_the_frame_time(int rate)
    {
        var clock = new FakeClock(500);
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(rate);
        for (var i = 0; i < 50; i++)
        {
            clock.Work(7);
            // The frame is the 7 ms of work plus at most 20 µs of clock reads.
            Assert.InRange(pacer.WaitForNextFrame(rate), 0.007f, 0.00702f);
        }
        Assert.Equal(0, clock.Slept);
    }

    [Fact]
    public void A_late_frame_is_not_followed_by_a_burst_of_short_ones()
    {
        var clock = new FakeClock(200);
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(60);
        clock.Work(5);
        pacer.WaitForNextFrame(60);

        clock.Work(50);
        // The 50 ms frame has overrun its 16.7 ms slot and is reported at its full length.
        Assert.InRange(pacer.WaitForNextFrame(60), 0.05f, 0.05002f);
        for (var i = 0; i < 5; i++)
        {
            clock.Work(4);
            // Keeping to the old schedule would make these frames short until the lost time was
            // recovered; each must instead last a full sixtieth.
            Assert.InRange(pacer.WaitForNextFrame(60), 1f / 60f - 2e-5f, 1f / 60f + 2e-5f);
        }
    }

    [Fact]
    public void The_first_frame_reports_one_sixtieth_and_a_rate_change_takes_effect_at_once()
    {
        var clock = new FakeClock(0);
        var pacer = clock.Pacer();
        // No earlier frame exists to measure from, so the result is 1/60 even though the requested
        // rate is 30.
        Assert.Equal(1f / 60f, pacer.WaitForNextFrame(30));
        clock.Work(2);
        Assert.InRange(pacer.WaitForNextFrame(30), 1f / 30f - 2e-5f, 1f / 30f + 2e-5f);
        clock.Work(2);
        Assert.InRange(pacer.WaitForNextFrame(120), 1f / 120f - 2e-5f, 1f / 120f + 2e-5f);
        clock.Work(2);
        Assert.InRange(pacer.WaitForNextFrame(0), 0.002f, 0.00202f);
    }
}
