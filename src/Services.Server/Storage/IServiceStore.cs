namespace Services.Server.Storage;

/// <summary>
/// Everything the server keeps. One SQLite file today; a shared database is another
/// implementation of this interface, the endpoints stay as they are.
/// </summary>
public interface IServiceStore
{
    Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct);

    Task<long> GetConfigVersionAsync(CancellationToken ct);

    /// <summary>Sets one value. Returns the change made, or null when the value was already that.</summary>
    Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct);

    /// <summary>Changes after <paramref name="version"/>, oldest first (for stream resumption).</summary>
    Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct);

    /// <summary>Stores the batch in one transaction; ids already stored are skipped. Returns how many were new.</summary>
    Task<int> InsertEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);

    /// <summary>Newest first, at most <paramref name="limit"/>; a null name matches every event.</summary>
    Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct);

    Task<long> CountEventsAsync(CancellationToken ct);

    /// <summary>Returns false when a report with that id was already stored.</summary>
    Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct);
}
