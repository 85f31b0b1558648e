namespace Platform.Pooling;

/// <summary>
/// Keeps released instances for reuse: <see cref="Get"/> takes a kept one (or creates one),
/// <see cref="Release"/> gives it back, and one given back to a full pool is discarded. Creating,
/// taking, giving back and discarding run the callbacks the owner passes in, so the pool knows
/// nothing of what it holds. Steady-state takes and give-backs allocate nothing.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    public const int DefaultCapacity = 10;
    public const int DefaultMaxSize = 20;

    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly Stack<T> _kept;

    /// <param name="create">Makes a new instance when none is kept.</param>
    /// <param name="onGet">Runs on every instance taken (activate it).</param>
    /// <param name="onRelease">Runs on every instance given back and kept (deactivate it).</param>
    /// <param name="onDestroy">Runs on an instance the pool discards (destroy it).</param>
    /// <param name="defaultCapacity">Room reserved up front for kept instances.</param>
    /// <param name="maxSize">Most instances kept; further give-backs are discarded.</param>
    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        int defaultCapacity = DefaultCapacity, int maxSize = DefaultMaxSize)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "A pool keeps at least one instance.");
        if (defaultCapacity < 0) throw new ArgumentOutOfRangeException(nameof(defaultCapacity));
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        MaxSize = maxSize;
        _kept = new Stack<T>(Math.Min(defaultCapacity, maxSize));
    }

    public int MaxSize { get; }

    /// <summary>Instances made by this pool and not discarded.</summary>
    public int CountAll { get; private set; }

    /// <summary>Instances kept, ready to be taken.</summary>
    public int CountInactive => _kept.Count;

    /// <summary>Instances taken and not given back.</summary>
    public int CountActive => CountAll - _kept.Count;

    /// <summary>A kept instance, or a new one when none is kept.</summary>
    public T Get()
    {
        T item;
        if (_kept.Count > 0) item = _kept.Pop();
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>
    /// Gives <paramref name="item"/> back: kept when there is room, discarded otherwise. Giving back
    /// an instance that is already kept is ignored with a warning; kept twice, it would later be
    /// handed to two takers at once.
    /// </summary>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // PERF: at most MaxSize entries to compare, no allocation.
        foreach (var kept in _kept)
        {
            if (!ReferenceEquals(kept, item)) continue;
            Log.Warning("Pooled instance {0} given back twice; ignored", item);
            return;
        }
        if (_kept.Count < MaxSize)
        {
            _onRelease?.Invoke(item);
            _kept.Push(item);
            return;
        }
        CountAll--;
        _onDestroy?.Invoke(item);
    }

    /// <summary>Discards every kept instance (taken ones stay with their takers).</summary>
    public void Clear()
    {
        while (_kept.Count > 0)
        {
            CountAll--;
            _onDestroy?.Invoke(_kept.Pop());
        }
    }
}
