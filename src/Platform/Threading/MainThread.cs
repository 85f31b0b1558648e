using System.Collections.Concurrent;

namespace Platform.Threading;

/// <summary>
/// Hands work from other threads to the frame loop. Posted actions run on the frame thread at
/// one fixed point of the frame (after the updates, see <see cref="MainThreadPump"/>), in the order
/// they were posted, each exactly once.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Actions waiting for the next hand-over point.</summary>
    public static int PendingCount => _queue.Count;

    /// <summary>Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was posted before this call; actions posted while it runs wait for the next call,
    /// so a continuation that posts another cannot hold up the frame. Returns how many ran.
    /// </summary>
    public static int RunPending()
    {
        var count = _queue.Count;
        var ran = 0;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One faulty continuation must not take the others (or the frame) with it.
                Log.Error("Main-thread continuation failed: {0}", e);
            }
        }
        return ran;
    }

    /// <summary>Drops everything waiting (a fresh run in tests).</summary>
    public static void Clear()
    {
        while (_queue.TryDequeue(out _))
        {
        }
    }
}
