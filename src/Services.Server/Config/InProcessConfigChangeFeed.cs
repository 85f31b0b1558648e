using System.Collections.Concurrent;
using System.Threading.Channels;
using Services.Server.Storage;

namespace Services.Server.Config;

/// <summary>Change feed for a single server process.</summary>
public sealed class InProcessConfigChangeFeed : IConfigChangeFeed
{
    /// <summary>Changes a subscriber may have unread before it is cut off (it then reconnects with Last-Event-ID).</summary>
    public const int SubscriberBacklog = 64;

    private readonly ConcurrentDictionary<Subscription, byte> _subscribers = new();
    private readonly List<Action<ConfigChange>> _listeners = [];

    public IConfigSubscription Subscribe()
    {
        var subscription = new Subscription(this);
        _subscribers.TryAdd(subscription, 0);
        return subscription;
    }

    public void AddListener(Action<ConfigChange> listener)
    {
        lock (_listeners)
        {
            _listeners.Add(listener);
        }
    }

    public void Publish(ConfigChange change)
    {
        lock (_listeners)
        {
            foreach (var listener in _listeners)
            {
                listener(change);
            }
        }
        foreach (var subscriber in _subscribers.Keys)
        {
            if (!subscriber.Channel.Writer.TryWrite(change))
            {
                // Dropping a change silently would leave the client stale; ending its stream makes it resume.
                subscriber.Channel.Writer.TryComplete();
                _subscribers.TryRemove(subscriber, out _);
            }
        }
    }

    private sealed class Subscription(InProcessConfigChangeFeed feed) : IConfigSubscription
    {
        public Channel<ConfigChange> Channel { get; } = System.Threading.Channels.Channel.CreateBounded<ConfigChange>(
            new BoundedChannelOptions(SubscriberBacklog) { FullMode = BoundedChannelFullMode.Wait, SingleReader = true });

        public ChannelReader<ConfigChange> Changes => Channel.Reader;

        public void Dispose()
        {
            feed._subscribers.TryRemove(this, out _);
            Channel.Writer.TryComplete();
        }
    }
}
