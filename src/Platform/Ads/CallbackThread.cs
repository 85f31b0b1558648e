namespace Platform.Ads;

/// <summary>
/// The SDK's own thread that raises its callbacks, as a real SDK does. The network hands it one
/// frame's callbacks at a time and waits until they have run, so a headless run raises them at
/// the same point of the same frame every time.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    /// <summary>Longest wait for one frame's callbacks; a handler that blocks longer is reported, not waited for.</summary>
    private static readonly TimeSpan _defaultBatchTimeout = TimeSpan.FromSeconds(2);

    private readonly TimeSpan _batchTimeout;
    private readonly Thread _thread;
    private readonly object _gate = new();

    // Batches wait in a queue: after a timed-out wait the next frame's batch must not replace one not yet run.
    private readonly Queue<(Action[] Batch, int Count)> _queue = new();
    private long _queued;
    private long _finished;
    private bool _stopping;

    public CallbackThread()
        : this(_defaultBatchTimeout)
    {
    }

    internal CallbackThread(TimeSpan batchTimeout)
    {
        _batchTimeout = batchTimeout;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ads SDK callbacks" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the callbacks on the SDK thread, in order, and waits for them (and any batch still ahead of them).</summary>
    public void RunAndWait(Action[] batch, int count)
    {
        if (count == 0) return;
        var timedOut = false;
        lock (_gate)
        {
            _queue.Enqueue((batch, count));
            var ticket = ++_queued;
            Monitor.PulseAll(_gate);
            var deadline = DateTime.UtcNow + _batchTimeout;
            while (_finished < ticket && !_stopping)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    timedOut = _finished < ticket;
                    break;
                }
            }
        }
        if (timedOut) Log.Warning("Ad callbacks took longer than {0} s; the frame goes on without them", _batchTimeout.TotalSeconds);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Loop()
    {
        while (true)
        {
            Action[] batch;
            int count;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                (batch, count) = _queue.Dequeue();
            }
            for (var i = 0; i < count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    Log.Error("An ad callback failed: {0}", e);
                }
            }
            lock (_gate)
            {
                _finished++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
