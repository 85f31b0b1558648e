/*
 * Holds configuration values in layers and answers lookups from the active set first, then the
 * defaults, then an empty static value. A fetch only stages its result; Activate makes it visible
 * in one swap. Server values are kept separately as the baseline for detecting changes and for
 * answers that report none. One lock guards all of this state.
 */
using System.Globalization;

namespace Platform.Services;

/// <summary>
/// Defaults, fetched and active values plus the fetch record, shared by the backends.
/// Thread-safe: fetches finish on worker threads while the frame thread reads.
/// </summary>
internal sealed class RemoteValues
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Staged by a successful fetch and cleared by Activate; null means nothing is waiting.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Outlives activation, unlike the staged set, so the next fetch still has something to compare
    /// with.
    /// </summary>
    private Dictionary<string, string> _lastServerValues = new(StringComparer.Ordinal);
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);
    private DateTime _lastSuccessUtc = DateTime.MinValue;

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public DateTime LastSuccessUtc
    {
        get { lock (_gate) return _lastSuccessUtc; }
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            // Merges into the existing defaults: a repeated key is overwritten, and keys missing
            // from this call stay.
            foreach (var pair in defaults) _defaults[pair.Key] = ToText(pair.Value);
        }
    }

    /// <summary>Records a successful fetch; returns the keys whose value differs from the previous fetch.</summary>
    public List<string> FetchSucceeded(IReadOnlyDictionary<string, string> values, DateTime nowUtc)
    {
        // The copy detaches the store from the caller's dictionary and makes key comparison
        // ordinal.
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        lock (_gate)
        {
            var changed = new List<string>();
            // Going from {a=1, b=2} to {b=3, c=4} reports b and c in this loop, and a, now gone,
            // in the next.
            foreach (var pair in copy)
                if (!_lastServerValues.TryGetValue(pair.Key, out var old) || old != pair.Value) changed.Add(pair.Key);
            foreach (var key in _lastServerValues.Keys)
                if (!copy.ContainsKey(key)) changed.Add(key);
            // One dictionary instance serves as baseline, staged set and later active set, so it
            // must be replaced and never edited in place.
            _lastServerValues = copy;
            _fetched = copy;
            _lastSuccessUtc = nowUtc;
            _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, nowUtc.ToLocalTime(), _info.ThrottledEndTime);
            return changed;
        }
    }

    /// <summary>An unchanged answer (HTTP 304) counts as a successful fetch of the same values.</summary>
    public void FetchUnchanged(DateTime nowUtc)
    {
        lock (_gate)
        {
            // Stages the same values again, so the next Activate returns true even though no value
            // changed. Before any successful fetch this is an empty set.
            _fetched = _lastServerValues;
            _lastSuccessUtc = nowUtc;
            _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, nowUtc.ToLocalTime(), _info.ThrottledEndTime);
        }
    }

    public void FetchFailed(FetchFailureReason reason, DateTime? throttledUntilUtc = null)
    {
        lock (_gate)
        {
            // Without a new throttle time the earlier one is kept. The fetch time below is also
            // carried over, so it still shows the last success.
            var throttled = throttledUntilUtc?.ToLocalTime() ?? _info.ThrottledEndTime;
            _info = new ConfigInfo(LastFetchStatus.Failure, reason, _info.FetchTime, throttled);
        }
    }

    public bool Activate()
    {
        lock (_gate)
        {
            if (_fetched == null) return false;
            // Replaces the whole set: a key the server no longer sends falls back to its default.
            _active = _fetched;
            _fetched = null;
            return true;
        }
    }

    public ConfigValue Get(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(key, remote, ConfigValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(key, fallback, ConfigValueSource.DefaultValue);
            return new ConfigValue(key, "", ConfigValueSource.StaticValue);
        }
    }

    /// <summary>
    /// Gives defaults the same text form as remote values, independent of the machine's culture:
    /// 1.5 becomes "1.5" and true becomes "true", not "True".
    /// </summary>
    internal static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
