using Platform.Hosting;
using Platform.Threading;

namespace Platform.Tests.Services;

public sealed class MainThreadTests
{
    [Fact]
    public void Work_posted_from_many_threads_while_frames_run_runs_once_each_on_the_frame_thread()
    {
        MainThread.Clear();
        using var run = new SceneRunner();
        MainThreadPump.EnsureOn(run.Engine);
        const int threads = 8, perThread = 2000;
        var counts = new int[threads * perThread];
        var wrongThread = 0;
        var frameThread = Environment.CurrentManagedThreadId;
        var posters = new Thread[threads];
        var started = new Barrier(threads + 1);
        for (var t = 0; t < threads; t++)
        {
            var first = t * perThread;
            posters[t] = new Thread(() =>
            {
                started.SignalAndWait();
                for (var i = 0; i < perThread; i++)
                {
                    var id = first + i;
                    MainThread.Post(() =>
                    {
                        if (Environment.CurrentManagedThreadId != frameThread) Interlocked.Increment(ref wrongThread);
                        counts[id]++;
                    });
                }
            });
            posters[t].Start();
        }
        started.SignalAndWait();
        while (Array.Exists(posters, p => p.IsAlive)) run.Step();
        run.Step(2);

        Assert.Equal(0, wrongThread);
        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(0, MainThread.PendingCount);
    }

    [Fact]
    public void Work_left_for_a_shut_down_engine_does_not_run_in_the_next()
    {
        MainThread.Clear();
        var ran = false;
        var old = new SceneRunner();
        MainThreadPump.EnsureOn(old.Engine);
        MainThread.Post(() => ran = true); // its objects are gone once the engine is
        old.Dispose();

        using var run = new SceneRunner();
        MainThreadPump.EnsureOn(run.Engine);
        run.Step();
        Assert.False(ran);
    }

    [Fact]
    public void A_continuation_of_a_finished_task_runs_at_the_hand_over_point_of_the_same_frame()
    {
        MainThread.Clear();
        using var run = new SceneRunner();
        MainThreadPump.EnsureOn(run.Engine);
        var ranAtFrame = -1;
        Task.CompletedTask.ContinueWithOnMainThread(_ => ranAtFrame = run.Engine.Clock.FrameCount);
        Assert.Equal(-1, ranAtFrame);
        run.Step();
        Assert.Equal(0, ranAtFrame);
    }
}
