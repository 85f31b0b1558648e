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
}

public interface IConfigSubscription : IDisposable
{
    ChannelReader<ConfigChange> Changes { get; }
}
