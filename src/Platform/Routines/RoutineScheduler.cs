/*
 * Steps iterator bodies through their waits on behalf of behaviours. Start takes a RoutineRun from
 * the pool, appends it to the list and calls Advance, which steps the body until it waits or ends;
 * the frame loop then calls ResumeFrame and later ResumeEndOfFrame to advance the runs whose wait
 * is over. Finish only marks a run as ended, because bodies may stop or start routines while a
 * pass walks the list. Compact, at the end of a pass, drops the marked runs and refills the pool,
 * so indices hold during the walk.
 */
using System.Collections;

namespace Platform;

/// <summary>
/// Runs timed routines. A routine runs at once up to its first wait; afterwards it is resumed in the
/// routine stage of a later frame (after all updates), or at the end of the frame for
/// <see cref="WaitForEndOfFrame"/>, in the order the routines were started.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Runs whose bookkeeping is made at load; more are made only when this many run at once.</summary>
    public const int InitialRuns = 64;

    private readonly Engine _engine;
    private readonly List<RoutineRun> _routines = new(InitialRuns);
    // Finished runs, reused (under a new generation) by later starts.
    private readonly Stack<RoutineRun> _free = new(InitialRuns);
    private bool _hasFinished;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        for (var i = 0; i < InitialRuns; i++) _free.Push(new RoutineRun());
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
                if (r.IsRunning) n++;
            return n;
        }
    }

    // PERF: a start takes pooled bookkeeping; a kept RestartableRoutine body makes it allocate nothing.
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var again = body as RestartableRoutine;
        if (again != null)
        {
            // The old run must end before Reset, since both runs share this one body object. This
            // comes ahead of the activity check, so a refused start still ends the earlier run.
            if (again.Running.Run is { } earlier) Finish(earlier);
            again.Reset();
        }
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning("Routine couldn't be started because the game object '{0}' is inactive!", owner.Name);
            return default;
        }
        var run = _free.Count > 0 ? _free.Pop() : new RoutineRun();
        run.Owner = owner;
        run.Body = body;
        run.IsRunning = true;
        run.Wait = RoutineWait.Frame;
        run.Awaited = default;
        run.Child = default;
        var routine = new Routine(run);
        // Set before Advance, because the body's first part may already read IsRunning or start
        // itself again, and both look at Running.
        if (again != null) again.Running = routine;
        owner.RoutineCount++;
        _routines.Add(run);
        Advance(run);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.Run is { } run) Finish(run);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner == owner) Finish(r);
        }
    }

    internal void ResumeFrame()
    {
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        // PERF: index loop over a snapshot count; routines started meanwhile already ran their first part.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Wait == RoutineWait.EndOfFrame) continue;
            // A run that yielded in this frame waits for a later one. Waiting on a routine is
            // exempt: if the awaited run ended earlier in this same pass, the waiter goes on in
            // the same frame.
            if (r.YieldFrame >= frame && r.Wait != RoutineWait.Routine) continue;
            if (IsReady(r, clock)) Advance(r);
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Wait == RoutineWait.EndOfFrame) Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// The 1e-5 second margin absorbs rounding: with Until at 2.0, a clock at 1.999995 counts as
    /// due instead of costing another frame. ConditionWhile is the value that keeps a run waiting:
    /// WaitUntil stores false and resumes on true, WaitWhile the reverse.
    /// </summary>
    private static bool IsReady(RoutineRun r, Clock clock) => r.Wait switch
    {
        RoutineWait.Frame => true,
        RoutineWait.GameTime => clock.GameTime >= r.Until - 1e-5,
        RoutineWait.RealTime => clock.RealTime >= r.Until - 1e-5,
        RoutineWait.Condition => r.Condition!() != r.ConditionWhile,
        RoutineWait.Routine => !r.Awaited.IsRunning,
        _ => false,
    };

    private void Advance(RoutineRun r)
    {
        var clock = _engine.Clock;
        while (true)
        {
            if (!r.IsRunning) return;
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch
            {
                Finish(r);
                throw;
            }
            if (!more)
            {
                Finish(r);
                return;
            }
            // The body may have stopped or restarted itself, or hidden its owner, inside MoveNext;
            // then there is no wait to record.
            if (!r.IsRunning) return;

            // Yielding in frame 10 stores 10, so ResumeFrame passes over the run until frame 11.
            // Outside a frame, with the count at 10, it stores 9, and a pass at count 10 may
            // already resume it.
            r.YieldFrame = clock.InFrame ? clock.FrameCount : clock.FrameCount - 1;
            r.Condition = null;
            r.Awaited = default;
            switch (r.Body.Current)
            {
                case null:
                    r.Wait = RoutineWait.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.GameTime;
                    r.Until = clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealTime;
                    r.Until = clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitUntil w:
                    r.Wait = RoutineWait.Condition;
                    r.Condition = w.Condition;
                    r.ConditionWhile = false;
                    return;
                case WaitWhile w:
                    r.Wait = RoutineWait.Condition;
                    r.Condition = w.Condition;
                    r.ConditionWhile = true;
                    return;
                case Routine other:
                    // An ended or default handle has nothing to wait for, so the body goes
                    // straight on in the same call.
                    if (!other.IsRunning) continue;
                    r.Wait = RoutineWait.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    var child = Start(r.Owner, nested);
                    // A nested body that ended at once, or was refused, costs no frame.
                    if (!child.IsRunning) continue;
                    r.Child = child;
                    r.Wait = RoutineWait.Routine;
                    r.Awaited = child;
                    return;
                default:
                    r.Wait = RoutineWait.Frame;
                    return;
            }
        }
    }

    private void Finish(RoutineRun r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RoutineCount--;
        r.Condition = null;
        r.Awaited = default;
        _hasFinished = true;
        // Read through the handle, so a child that already ended, and whose bookkeeping may serve
        // another run by now, comes back null.
        var child = r.Child.Run;
        r.Child = default;
        if (child != null) Finish(child);
    }

    // PERF: finished runs go back to the pool under a new generation, so old handles stay ended.
    private void Compact()
    {
        if (!_hasFinished) return;
        _hasFinished = false;
        // Running entries slide down in order: five entries with two ended leave write at 3, and
        // the last two places are cut off.
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
                continue;
            }
            r.Generation++;
            r.Owner = null!;
            r.Body = null!;
            _free.Push(r);
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }
}
