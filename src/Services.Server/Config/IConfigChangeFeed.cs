using System.Threading.Channels;
using Services.Server.Storage;

namespace Services.Server.Config;

/// <summary>
/// Fans config changes out to stream subscribers. In-process here; across several servers this is
/// fed from a shared change feed (database notifications or a message bus) instead.
/// </summary>
public interface IConfigChangeFeed
{
    /// <summary>A reader of changes published after this call. Completes if the subscriber falls too far behind.</summary>
    IConfigSubscription Subscribe();

    void Publish(ConfigChange change);

    /// <summary>Runs <paramref name="listener"/> for each change, before any subscriber is handed it.</summary>
    void AddListener(Action<ConfigChange> listener);

    /// <summary>Whether changes made anywhere are being heard right now; while false, nothing may trust a cached config.</summary>
    bool IsLive => true;
}

public interface IConfigSubscription : IDisposable
{
    ChannelReader<ConfigChange> Changes { get; }
}
