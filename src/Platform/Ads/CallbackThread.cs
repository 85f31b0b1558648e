namespace Platform.Ads;

/// <summary>
/// The SDK's own thread that raises its callbacks, as a real SDK does. The network hands it one
/// frame's callbacks at a time and waits until they have run, so a headless run raises them at
/// the same point of the same frame every time.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    /// <summary>Longest wait for one frame's callbacks; a handler that blocks longer is reported, not waited for.</summary>
    private static readonly TimeSpan _batchTimeout = TimeSpan.FromSeconds(2);

    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _done = new(false);
    private Action[]? _batch;
    private int _batchCount;
    private bool _stopping;

    public CallbackThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ads SDK callbacks" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the callbacks on the SDK thread, in order, and waits for them.</summary>
    public void RunAndWait(Action[] batch, int count)
    {
        if (count == 0) return;
        lock (_gate)
        {
            _batch = batch;
            _batchCount = count;
            _done.Reset();
            Monitor.Pulse(_gate);
        }
        if (!_done.Wait(_batchTimeout)) Log.Warning("Ad callbacks took longer than {0} s; the frame goes on without them", _batchTimeout.TotalSeconds);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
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
                while (_batch == null && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                batch = _batch!;
                count = _batchCount;
                _batch = null;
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
            _done.Set();
        }
    }
}
