namespace Platform.Services;

/// <summary>
/// The remote-settings service: registered defaults, fetched values and the active values that
/// reads see. Fetching never changes what reads see until <see cref="ActivateAsync"/>.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Adds defaults (bool, integer, double or text values); a later registration of the same key wins.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the values from the service unless the last successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero: always ask). Fails with
    /// <see cref="RemoteConfigFetchException"/>; <see cref="Info"/> tells the outcome either way.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when there was a fetch to activate.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value, else the registered default, else the empty text.</summary>
    ConfigValue GetValue(string key);

    ConfigInfo Info { get; }

    /// <summary>Real-time updates, raised on the frame thread (at the main-thread hand-over point).</summary>
    event EventHandler<ConfigUpdateEventArgs>? OnConfigUpdateListener;
}
