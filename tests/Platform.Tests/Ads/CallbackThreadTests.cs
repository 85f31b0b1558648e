/*
 * Checks that CallbackThread keeps its order and loses nothing when a caller's wait expires before
 * its batch has run.
 */
using System.Collections.Concurrent;
using Platform.Ads;

namespace Platform.Tests.Ads;

public sealed class CallbackThreadTests
{
    [Fact]
    public void Batches_handed_over_while_a_handler_blocks_all_run_once_in_order()
    {
        using var release = new ManualResetEventSlim(false);
        var ran = new ConcurrentQueue<int>();
        using var thread = new CallbackThread(TimeSpan.FromMilliseconds(50));

        // The handler blocks on the event, so each wait gives up after 50 ms while its batch stays
        // queued.
        thread.RunAndWait(new Action[] { () => { release.Wait(); ran.Enqueue(1); } }, 1); // times out
        thread.RunAndWait(new Action[] { () => ran.Enqueue(2) }, 1); // times out behind it
        thread.RunAndWait(new Action[] { () => ran.Enqueue(3) }, 1); // so does this one
        release.Set();

        Assert.True(SpinWait.SpinUntil(() => ran.Count == 3, TimeSpan.FromSeconds(10)));
        // A later batch proves the thread still works after the backlog.
        thread.RunAndWait(new Action[] { () => ran.Enqueue(4) }, 1);
        Assert.True(SpinWait.SpinUntil(() => ran.Count == 4, TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 1, 2, 3, 4 }, ran.ToArray());
    }
}
