using System.Globalization;

namespace ServerLoad;

/// <summary>
/// Shape of the load. Defaults: 50 clients x 25 events x 4 batches/s = 5,000 events/s for 20 s.
/// With --processes N (and --store postgres://...) the run goes against N server processes sharing that database.
/// </summary>
internal sealed record LoadSettings(
    int Clients, int BatchSize, double BatchesPerSecondPerClient, TimeSpan Duration, TimeSpan WarmUp, int Processes, string? Store, bool Kill)
{
    /// <summary>Latency the run must stay under at the 99th percentile.</summary>
    public static readonly TimeSpan P99Target = TimeSpan.FromMilliseconds(50);

    /// <summary>Config reads must stay under this at the 99th percentile during the multi-process run.</summary>
    public static readonly TimeSpan ConfigP99Target = TimeSpan.FromMilliseconds(20);

    /// <summary>Events per second the multi-process run must store at least.</summary>
    public const double ClusterEventsPerSecondTarget = 20_000;

    public double TargetEventsPerSecond => Clients * BatchSize * BatchesPerSecondPerClient;

    public static LoadSettings Parse(string[] args)
    {
        var settings = new LoadSettings(50, 25, 4, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(3), 1,
            Environment.GetEnvironmentVariable("PARKING_STORE"), Kill: true);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var text = args[i + 1];
            settings = args[i] switch
            {
                "--clients" => settings with { Clients = (int)Number(text) },
                "--batch" => settings with { BatchSize = (int)Number(text) },
                "--rate" => settings with { BatchesPerSecondPerClient = Number(text) },
                "--seconds" => settings with { Duration = TimeSpan.FromSeconds(Number(text)) },
                "--warmup" => settings with { WarmUp = TimeSpan.FromSeconds(Number(text)) },
                "--processes" => settings with { Processes = (int)Number(text) },
                "--store" => settings with { Store = text },
                "--kill" => settings with { Kill = text is "1" or "true" or "yes" },
                _ => throw new ArgumentException("unknown option " + args[i] +
                    " (--clients, --batch, --rate, --seconds, --warmup, --processes, --store, --kill)"),
            };
        }
        return settings;
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
