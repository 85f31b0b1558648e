using System.Text.Json;

namespace Platform.Ads;

/// <summary>
/// How the simulated ad network behaves: fill rate, load latency range (seconds of the engine's
/// unscaled clock, so headless runs count them in frames), failure texts, offline, and the seed of
/// its random choices. Loaded from JSON with every key optional and unknown keys refused.
/// </summary>
public sealed class AdNetworkProfile
{
    /// <summary>Share of loads that serve an advertisement, 0 to 1. Default 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Shortest load time in seconds. Default 0.3.</summary>
    public double LoadLatencyMin { get; init; } = 0.3;

    /// <summary>Longest load time in seconds. Default 1.2.</summary>
    public double LoadLatencyMax { get; init; } = 1.2;

    /// <summary>Texts of unfilled loads, picked at random. Default "No fill.".</summary>
    public IReadOnlyList<string> FailureTexts { get; init; } = new[] { "No fill." };

    /// <summary>No network: every load fails with <see cref="OfflineText"/> after its latency. Default false.</summary>
    public bool Offline { get; init; }

    /// <summary>Load error text while offline. Default "Network error: no connection.".</summary>
    public string OfflineText { get; init; } = "Network error: no connection.";

    /// <summary>Seconds before a full-screen advertisement's close button appears. Default 3.</summary>
    public double CloseButtonDelay { get; init; } = 3.0;

    /// <summary>Seconds a rewarded advertisement must be watched to earn its reward. Default 8.</summary>
    public double RewardedDuration { get; init; } = 8.0;

    /// <summary>Seconds until the SDK reports initialisation complete. Default 0.2.</summary>
    public double InitializationLatency { get; init; } = 0.2;

    /// <summary>Seed of the network's random choices; the same seed and calls give the same run. Default 140.</summary>
    public int Seed { get; init; } = 140;

    public static AdNetworkProfile Default { get; } = new();

    /// <summary>Reads a profile; throws <see cref="FormatException"/> naming the bad key or value.</summary>
    public static AdNetworkProfile Load(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }
        using (doc) return Parse(doc.RootElement);
    }

    public static AdNetworkProfile Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var d = Default;
        double fill = d.FillRate, min = d.LoadLatencyMin, max = d.LoadLatencyMax, close = d.CloseButtonDelay, rewarded = d.RewardedDuration, init = d.InitializationLatency;
        IReadOnlyList<string> failures = d.FailureTexts;
        var offline = d.Offline;
        var offlineText = d.OfflineText;
        var seed = d.Seed;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fillRate": fill = Number(p, 0, 1); break;
                case "loadLatencyMin": min = Number(p, 0, 600); break;
                case "loadLatencyMax": max = Number(p, 0, 600); break;
                case "closeButtonDelay": close = Number(p, 0, 60); break;
                case "rewardedDuration": rewarded = Number(p, 0, 120); break;
                case "initializationLatency": init = Number(p, 0, 60); break;
                case "offline": offline = p.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new FormatException("\"offline\" is not true or false") }; break;
                case "offlineText": offlineText = Text(p); break;
                case "seed": seed = p.Value.TryGetInt32(out var s) ? s : throw new FormatException("\"seed\" is not a 32-bit integer"); break;
                case "failureTexts":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("\"failureTexts\" is not a list of texts");
                    var list = new List<string>();
                    foreach (var item in p.Value.EnumerateArray())
                        list.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new FormatException("\"failureTexts\" holds something that is not text"));
                    if (list.Count == 0) throw new FormatException("\"failureTexts\" is empty");
                    failures = list;
                    break;
                default:
                    throw new FormatException("unknown key \"" + p.Name + "\"");
            }
        }
        if (min > max) throw new FormatException("\"loadLatencyMin\" is above \"loadLatencyMax\"");
        return new AdNetworkProfile
        {
            FillRate = fill, LoadLatencyMin = min, LoadLatencyMax = max, FailureTexts = failures, Offline = offline, OfflineText = offlineText,
            CloseButtonDelay = close, RewardedDuration = rewarded, InitializationLatency = init, Seed = seed,
        };
    }

    private static double Number(JsonProperty p, double lo, double hi)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || v < lo || v > hi)
            throw new FormatException("\"" + p.Name + "\" must be a number from " + lo + " to " + hi);
        return v;
    }

    private static string Text(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException("\"" + p.Name + "\" is not text");
}
