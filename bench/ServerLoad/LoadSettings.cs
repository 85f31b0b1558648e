using System.Globalization;

namespace ServerLoad;

/// <summary>Shape of the load. Defaults: 50 clients x 25 events x 4 batches/s = 5,000 events/s for 20 s.</summary>
internal sealed record LoadSettings(int Clients, int BatchSize, double BatchesPerSecondPerClient, TimeSpan Duration, TimeSpan WarmUp)
{
    /// <summary>Latency the run must stay under at the 99th percentile.</summary>
    public static readonly TimeSpan P99Target = TimeSpan.FromMilliseconds(50);

    public double TargetEventsPerSecond => Clients * BatchSize * BatchesPerSecondPerClient;

    public static LoadSettings Parse(string[] args)
    {
        var settings = new LoadSettings(50, 25, 4, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(3));
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            settings = args[i] switch
            {
                "--clients" => settings with { Clients = (int)value },
                "--batch" => settings with { BatchSize = (int)value },
                "--rate" => settings with { BatchesPerSecondPerClient = value },
                "--seconds" => settings with { Duration = TimeSpan.FromSeconds(value) },
                "--warmup" => settings with { WarmUp = TimeSpan.FromSeconds(value) },
                _ => throw new ArgumentException("unknown option " + args[i] + " (--clients, --batch, --rate, --seconds, --warmup)"),
            };
        }
        return settings;
    }
}
