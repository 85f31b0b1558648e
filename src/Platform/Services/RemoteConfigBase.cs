/*
 * Implements the listener bookkeeping and value access of a remote configuration, leaving the
 * fetch itself to subclasses. Values go through a shared RemoteValues store, where fetched ones
 * stay invisible until ActivateAsync. Subscribing and unsubscribing drive the ListeningStarted and
 * ListeningStopped hooks, so a subclass can watch for changes only while someone listens.
 */
using Platform.Threading;

namespace Platform.Services;

/// <summary>The parts of the remote-settings service both backends share.</summary>
public abstract class RemoteConfigBase : IRemoteConfig
{
    private readonly object _listenerGate = new();
    private EventHandler<ConfigUpdateEventArgs>? _listeners;

    internal RemoteValues Values { get; } = new();

    public ConfigInfo Info => Values.Info;

    public event EventHandler<ConfigUpdateEventArgs>? OnConfigUpdateListener
    {
        add
        {
            bool first;
            lock (_listenerGate)
            {
                // Decided under the lock so that only one of several concurrent subscribers sees
                // an empty list; the hook runs after release, so an override does not hold up
                // other threads.
                first = _listeners == null;
                _listeners += value;
            }
            if (first && value != null) ListeningStarted();
        }
        remove
        {
            bool last;
            lock (_listenerGate)
            {
                // Removing a handler from an already empty list must not count as the last one
                // leaving.
                var had = _listeners != null;
                _listeners -= value;
                last = had && _listeners == null;
            }
            if (last) ListeningStopped();
        }
    }

    protected bool HasListeners
    {
        get { lock (_listenerGate) return _listeners != null; }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        Values.SetDefaults(defaults);
        return Task.CompletedTask;
    }

    public abstract Task FetchAsync(TimeSpan cacheExpiration);

    public Task<bool> ActivateAsync() => Task.FromResult(Values.Activate());

    public ConfigValue GetValue(string key) => Values.Get(key);

    /// <summary>The first listener subscribed: start watching for changes.</summary>
    protected virtual void ListeningStarted() { }

    /// <summary>The last listener left.</summary>
    protected virtual void ListeningStopped() { }

    /// <summary>Delivers an update to the listeners on the frame thread; safe from any thread.</summary>
    protected void RaiseUpdate(ConfigUpdateEventArgs update) => MainThread.Post(() =>
    {
        // Read when the posted action runs, so a handler removed in the meantime is not called.
        // Invoking outside the lock keeps slow handlers from blocking subscribers.
        EventHandler<ConfigUpdateEventArgs>? listeners;
        lock (_listenerGate) listeners = _listeners;
        listeners?.Invoke(this, update);
    });
}
