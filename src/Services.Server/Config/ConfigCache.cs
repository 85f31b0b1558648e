using Services.Server.Storage;

namespace Services.Server.Config;

/// <summary>
/// The current config in memory: every game start reads it, so reads cost no database trip.
/// Dropped on every change this process makes and on every change the feed reports from other
/// processes (within milliseconds through the database's notifications); bypassed while the feed
/// is not hearing changes, so a lost listener cannot leave it stale.
/// </summary>
public sealed class ConfigCache
{
    private readonly IServiceStore _store;
    private readonly IConfigChangeFeed _feed;
    private readonly object _gate = new();
    private ConfigSnapshot? _snapshot;
    private long _generation;

    public ConfigCache(IServiceStore store, IConfigChangeFeed feed)
    {
        _store = store;
        _feed = feed;
        // Synchronously, before any stream client hears of the change and comes to read it.
        feed.AddListener(_ => Invalidate());
    }

    public async Task<ConfigSnapshot> GetAsync(CancellationToken ct)
    {
        if (_feed.IsLive && Volatile.Read(ref _snapshot) is { } cached)
        {
            return cached;
        }
        // A change that lands while we read bumps the generation, and this older read is not kept.
        long generation;
        lock (_gate)
        {
            generation = _generation;
        }
        var snapshot = await _store.GetConfigAsync(ct);
        lock (_gate)
        {
            if (_generation == generation)
            {
                _snapshot ??= snapshot;
            }
        }
        return snapshot;
    }

    public void Invalidate()
    {
        lock (_gate)
        {
            _generation++;
            _snapshot = null;
        }
    }
}
