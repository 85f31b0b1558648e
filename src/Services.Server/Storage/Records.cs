namespace Services.Server.Storage;

/// <summary>All remote setting values at one version.</summary>
public sealed record ConfigSnapshot(long Version, IReadOnlyDictionary<string, string> Values);

/// <summary>The keys one config version changed.</summary>
public sealed record ConfigChange(long Version, IReadOnlyList<string> Keys);

/// <summary>An analytics event as stored. Time is kept as normalised UTC ISO 8601 text.</summary>
public sealed record AnalyticsEvent(string Id, string Name, string Time, string Session);

/// <summary>A crash report as stored.</summary>
public sealed record CrashReport(
    string Id,
    string Time,
    string Session,
    string Exception,
    string Stack,
    string Scene,
    string Version,
    bool Fatal);
