namespace Services.Server.Storage;

/// <summary>
/// Everything the server keeps: one SQLite file on one machine, or a shared PostgreSQL database
/// behind several processes. The endpoints stay the same for both.
/// </summary>
/// <remarks>
/// Failures of the storage itself (full, read-only, unreachable) surface as
/// <see cref="StoreUnavailableException"/>, which the server answers with 503.
/// </remarks>
public interface IServiceStore
{
    /// <summary>Where the data lives, for log lines; never holds a password.</summary>
    string Description { get; }

    Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct);

    Task<long> GetConfigVersionAsync(CancellationToken ct);

    /// <summary>Sets one value. Returns the change made, or null when the value was already that.</summary>
    Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct);

    /// <summary>Removes one key. Returns the change made, or null when the key was not set.</summary>
    Task<ConfigChange?> DeleteConfigValueAsync(string key, CancellationToken ct);

    /// <summary>Changes after <paramref name="version"/>, oldest first (for stream resumption).</summary>
    Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct);

    /// <summary>
    /// Stores several requests' batches in one transaction (group commit); ids already stored are
    /// skipped. Returns, per batch, how many of its events were new. Durable when it returns.
    /// </summary>
    Task<int[]> InsertEventBatchesAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, CancellationToken ct);

    /// <summary>Newest first, at most <paramref name="limit"/>; a null name matches every event.</summary>
    Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct);

    Task<long> CountEventsAsync(CancellationToken ct);

    /// <summary>Returns false when a report with that id was already stored.</summary>
    Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct);
}
