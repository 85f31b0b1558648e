namespace Platform.UI;

/// <summary>
/// Paints pictures wanted ahead of their first draw on worker threads, so readying a hidden panel (its
/// pictures are the size of the screen) does not hold up the frame. The frame thread collects what is
/// finished with <see cref="TakeFinished"/>, or waits with <see cref="Take"/> for one it needs now.
/// Pictures are immutable, so painting one beside the frame thread is safe.
/// </summary>
public sealed class SpritePainter
{
    private readonly Dictionary<(Sprite Sprite, int W, int H), Job> _jobs;

    public SpritePainter(int initialJobs, IEqualityComparer<(Sprite Sprite, int W, int H)> comparer)
    {
        _jobs = new Dictionary<(Sprite, int, int), Job>(initialJobs, comparer);
    }

    /// <summary>Pictures asked for and not yet taken.</summary>
    public int Pending => _jobs.Count;

    public bool IsPainting((Sprite Sprite, int W, int H) key) => _jobs.ContainsKey(key);

    /// <summary>Starts painting a picture at a pixel size unless it is being painted already.</summary>
    public void Start((Sprite Sprite, int W, int H) key)
    {
        if (_jobs.ContainsKey(key)) return;
        var job = new Job(key.Sprite, key.W, key.H);
        _jobs[key] = job;
        ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
    }

    /// <summary>
    /// The RGBA bytes of a picture being painted, waiting for them if need be, or null when it is not
    /// being painted or its painting failed (the failure is logged). Either way it is no longer pending.
    /// </summary>
    public byte[]? Take((Sprite Sprite, int W, int H) key)
    {
        if (!_jobs.Remove(key, out var job)) return null;
        job.Done.Wait();
        return Result(job);
    }

    /// <summary>
    /// Takes one finished picture, if any: its key and bytes. Failed ones met on the way are logged and
    /// dropped.
    /// </summary>
    public bool TryTakeFinished(out (Sprite Sprite, int W, int H) key, out byte[] pixels)
    {
        while (FirstFinished(out key) is { } job)
        {
            _jobs.Remove(key);
            if (Result(job) is { } done)
            {
                pixels = done;
                return true;
            }
        }
        pixels = null!;
        return false;
    }

    // PERF: once a frame, over the few pictures being painted; no allocation.
    private Job? FirstFinished(out (Sprite Sprite, int W, int H) key)
    {
        foreach (var pair in _jobs)
        {
            if (!pair.Value.Done.IsSet) continue;
            key = pair.Key;
            return pair.Value;
        }
        key = default;
        return null;
    }

    /// <summary>Forgets every picture being painted (the scene that wanted them is going); workers finish into nothing.</summary>
    public void Forget() => _jobs.Clear();

    private static byte[]? Result(Job job)
    {
        if (job.Error == null) return job.Pixels;
        Log.Warning("Picture {0} ({1}×{2}) could not be painted ahead: {3}", job.Sprite.Name, job.W, job.H, job.Error.Message);
        return null;
    }

    private sealed class Job(Sprite sprite, int w, int h) : IThreadPoolWorkItem
    {
        public Sprite Sprite { get; } = sprite;
        public int W { get; } = w;
        public int H { get; } = h;
        public ManualResetEventSlim Done { get; } = new();
        public byte[]? Pixels { get; private set; }
        public Exception? Error { get; private set; }

        public void Execute()
        {
            try
            {
                Pixels = SpriteRasterizer.Rasterize(Sprite, W, H);
            }
            catch (Exception e)
            {
                Error = e;
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
