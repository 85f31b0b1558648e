/*
 * Exercises coroutines owned by a behaviour: what they wait on, in which frame they resume, and
 * what ends them. Most tests start Probe.Routine through the Start helper, step the runner, and
 * read the shared log, whose entries carry the resume number and frame count. Others use small
 * iterators or Countdown, a body that can be started again. The last group measures that warmed-up
 * routines run without allocating.
 */
using System.Collections;
using Platform.Hosting;

namespace Platform.Tests.Scenes;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s make waiting times easy to count in frames.
    /// </summary>
    private readonly SceneRunner _run = new(0.1f);
    private readonly List<string> _log = new();
    private readonly Probe _owner;

    public RoutineTests()
    {
        _owner = new GameObject("owner").AddComponent<Probe>();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each argument becomes one yielded value; null waits for the next frame.
    /// </summary>
    private Routine Start(string name, params object?[] waits) => _owner.StartRoutine(_owner.Routine(waits, _log, name));

    [Fact]
    public void Runs_at_once_to_the_first_wait_then_resumes_once_per_frame()
    {
        Start("r", null, null);
        Assert.Equal(new[] { "r:start" }, _log);
        _run.Step(3);
        // The frame count is still 0 during the first step. Two waits are used up in frames 0 and
        // 1, so the third step logs nothing.
        Assert.Equal(new[] { "r:start", "r:1@0", "r:2@1" }, _log);
    }

    [Fact]
    public void Game_time_wait_is_held_by_a_time_scale_of_zero_but_real_time_is_not()
    {
        Start("game", new WaitForSeconds(0.25f));
        Start("real", new WaitForSecondsRealtime(0.25f));
        Time.TimeScale = 0f;
        // Five frames give 0.5 s of real time, enough for the 0.25 s wait, but no game time.
        _run.Step(5);
        Assert.Contains(_log, e => e.StartsWith("real:1", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, e => e.StartsWith("game:1", StringComparison.Ordinal));

        Time.TimeScale = 1f;
        // Three frames bring 0.3 s of game time, past the 0.25 s the game wait still needs in
        // full.
        _run.Step(3);
        Assert.Contains(_log, e => e.StartsWith("game:1", StringComparison.Ordinal));
    }

    [Fact]
    public void Game_time_wait_resumes_on_the_frame_the_time_is_reached()
    {
        Start("w", new WaitForSeconds(0.3f));
        _run.Step(2);
        Assert.Single(_log);
        _run.Step(1); // game time 0.3
        // The third frame is number 2. Rounding in the sum of three 0.1 s floats must not delay
        // the resume to frame 3.
        Assert.Equal("w:1@2", _log[1]);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        _owner.Journal = order;
        _owner.Id = "o";
        _owner.OnUpdate = _ =>
        {
            // Started inside frame 1's Update, so the resume has to come later in that same frame.
            if (Time.FrameCount == 1) _owner.StartRoutine(EndOfFrame(order));
        };
        _run.Step(3);
        var i = order.IndexOf("eof@1");
        Assert.True(i > 0);
        // Directly after LateUpdate, with no call of the next frame in between.
        Assert.Equal("o.LateUpdate", order[i - 1]);
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("eof@" + Time.FrameCount);
    }

    [Fact]
    public void Waits_for_a_condition_and_for_another_routine()
    {
        var go = false;
        var inner = Start("inner", new WaitUntil(() => go));
        // Yielding a handle makes outer wait until inner has ended.
        Start("outer", inner);
        _run.Step(3);
        Assert.Equal(new[] { "inner:start", "outer:start" }, _log);
        go = true;
        _run.Step(1);
        Assert.Contains("inner:1@3", _log);
        // Both resume in frame 3: inner finishes when its condition holds, and outer goes on
        // without losing a frame.
        Assert.Contains("outer:1@3", _log);
        Assert.False(inner.IsRunning);
    }

    [Fact]
    public void Nested_iterator_runs_as_a_child_and_stops_with_its_parent()
    {
        var parent = _owner.StartRoutine(Nested());
        _run.Step(2);
        // The child starts within StartRoutine itself and resumes once in each of the two frames.
        Assert.Equal(new[] { "child:start", "child:1@0", "child:2@1" }, _log);
        _owner.StopRoutine(parent);
        _run.Step(3);
        Assert.Equal(3, _log.Count);
        // Zero routines remain, so stopping the parent left no child behind in the engine.
        Assert.Equal(0, _run.Engine.Routines.Count);
    }

    private IEnumerator Nested()
    {
        // The child has three waits but the test stops it after two, so the line after this yield
        // is not reached.
        yield return _owner.Routine(new object?[] { null, null, null }, _log, "child");
        _log.Add("parent:after");
    }

    [Fact]
    public void Stop_by_handle_and_stop_all()
    {
        var a = Start("a", null, null, null);
        Start("b", null, null, null);
        _owner.StopRoutine(a);
        _run.Step(1);
        Assert.DoesNotContain(_log, e => e.StartsWith("a:1", StringComparison.Ordinal));
        Assert.Contains(_log, e => e.StartsWith("b:1", StringComparison.Ordinal));
        _owner.StopAllRoutines();
        _run.Step(2);
        Assert.DoesNotContain(_log, e => e.StartsWith("b:2", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines()
    {
        var r = Start("r", null, null);
        _owner.GameObject.SetActive(false);
        // Deactivation ends the routine at once, whereas Destroy below takes effect at the end of
        // a frame and needs a step.
        Assert.False(r.IsRunning);
        _owner.GameObject.SetActive(true);
        var s = Start("s", null, null);
        Behaviour.Destroy(_owner.GameObject);
        _run.Step(1);
        Assert.False(s.IsRunning);
        Assert.Equal(0, _run.Engine.Routines.Count);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines()
    {
        var r = Start("r", null, null);
        _owner.Enabled = false;
        _run.Step(2);
        Assert.Contains("r:1@0", _log);
        // Two frames use up both waits, so r may have ended normally; three log entries show that
        // it ran to completion.
        Assert.True(r.IsRunning || _log.Count == 3);
    }

    [Fact]
    public void Routines_resume_in_start_order()
    {
        // The cast makes null a single element; a bare null would be taken as the whole params
        // array, and the routine would fail when enumerating it.
        Start("a", (object?)null);
        Start("b", (object?)null);
        Start("c", (object?)null);
        _run.Step(1);
        Assert.Equal(new[] { "a:1@0", "b:1@0", "c:1@0" }, _log.Where(e => e.Contains('@')).ToArray());
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_never_stops_or_waits_on_a_later_one()
    {
        var old = Start("old", (object?)null);
        _run.Step(2);
        Assert.False(old.IsRunning);
        // The later routine takes over the ended one's bookkeeping.
        var later = Start("later", null, null, null);
        // Handles must differ even when they refer to the same reused slot, or the old one would
        // act on the new routine.
        Assert.NotEqual(old, later);
        _owner.StopRoutine(old);
        Assert.True(later.IsRunning);
        Assert.Null(old.Owner);
        // Waiting on it goes straight on.
        Start("waiter", old);
        // No frame was stepped since the start, so the wait on an ended routine must complete
        // inside StartRoutine.
        Assert.Contains(_log, e => e.StartsWith("waiter:1@", StringComparison.Ordinal));
        Assert.True(later.IsRunning);
    }

    [Fact]
    public void A_restartable_body_starts_over_at_each_start_and_a_restart_stops_the_earlier_run()
    {
        var body = new Countdown(3, _log);
        var first = _owner.StartRoutine(body);
        _run.Step(1);
        Assert.Equal(new[] { "count:3", "count:2" }, _log);
        // Starting the same body again ends the first run and rewinds the count to 3.
        var second = _owner.StartRoutine(body);
        Assert.False(first.IsRunning);
        Assert.True(body.IsRunning);
        _run.Step(5);
        // The restart logs 3 at once, then 2, 1 and done over three frames; the two frames left
        // add nothing.
        Assert.Equal(new[] { "count:3", "count:2", "count:3", "count:2", "count:1", "count:done" }, _log);
        Assert.False(second.IsRunning);
        Assert.Equal(0, _run.Engine.Routines.Count);
    }

    [Fact]
    public void Starting_and_stopping_kept_bodies_allocates_nothing_once_warm()
    {
        // The null log matters: building the "count:" strings would itself allocate.
        var bodies = new[] { new Countdown(2, null), new Countdown(5, null), new Countdown(1, null) };
        for (var i = 0; i < 3; i++) _owner.StartRoutine(bodies[i]);
        _run.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 200; n++)
        {
            // Bodies take turns and every other start is stopped at once. The body counting from
            // five is still running when its turn returns three frames later, so restarts are
            // measured too.
            var r = _owner.StartRoutine(bodies[n % 3]);
            if (n % 2 == 0) _owner.StopRoutine(r);
            _run.Step(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Counts down a frame a step, noting each step when given a log.</summary>
    private sealed class Countdown(int from, List<string>? log) : RestartableRoutine
    {
        private int _left;

        /// <summary>
        /// Runs at each start, which is what lets one object be used again.
        /// </summary>
        protected override void OnRewind() => _left = from;

        /// <summary>
        /// Does one step per call and asks to wait a frame; returning false at zero ends the run.
        /// From 3 it logs 3, 2, 1, done.
        /// </summary>
        protected override bool Resume()
        {
            if (_left == 0)
            {
                log?.Add("count:done");
                return false;
            }
            log?.Add("count:" + _left);
            _left--;
            return Wait(null, 1);
        }
    }

    [Fact]
    public void Steady_state_with_waiting_routines_allocates_nothing()
    {
        // Shorter than the 0.1 s frame, so each wait ends in every frame. The same wait objects
        // are yielded again and again, which keeps the loops from creating new ones.
        var game = new WaitForSeconds(0.05f);
        var real = new WaitForSecondsRealtime(0.05f);
        _owner.StartRoutine(Loop(game));
        _owner.StartRoutine(Loop(real));
        _owner.StartRoutine(Loop(null));
        // Warm-up, so that one-time allocations fall before the measurement.
        _run.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _run.Step(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static IEnumerator Loop(object? wait)
    {
        while (true) yield return wait;
    }
}
