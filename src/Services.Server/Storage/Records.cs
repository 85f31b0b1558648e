namespace Services.Server.Storage;

/// <summary>All remote setting values at one version.</summary>
public sealed record ConfigSnapshot(long Version, IReadOnlyDictionary<string, string> Values);

/// <summary>The keys one config version changed (set or removed).</summary>
public sealed record ConfigChange(long Version, IReadOnlyList<string> Keys)
{
    /// <summary>Rows of (version, key) ordered by version, grouped into one change per version.</summary>
    public static IReadOnlyList<ConfigChange> Group(IReadOnlyList<(long Version, string Key)> rows)
    {
        var changes = new List<ConfigChange>();
        var keys = new List<string>();
        long current = -1;
        foreach (var (version, key) in rows)
        {
            if (version != current && keys.Count > 0)
            {
                changes.Add(new ConfigChange(current, keys));
                keys = [];
            }
            current = version;
            keys.Add(key);
        }
        if (keys.Count > 0)
        {
            changes.Add(new ConfigChange(current, keys));
        }
        return changes;
    }
}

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
