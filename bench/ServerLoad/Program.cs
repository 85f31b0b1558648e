/*
 * Picks the kind of run from the settings: more than one process goes to ClusterRun, anything else
 * is measured here against a server hosted in this process. Main builds and starts that server on
 * a temporary data directory, and RunAsync drives the LoadClient tasks and judges the result. The
 * clients' own totals are checked against the count held by the server's store. Percentile is
 * shared with ClusterRun, and the exit code is 0 for a pass and 1 for a miss.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Services.Server.Hosting;
using Services.Server.Storage;

namespace ServerLoad;

/// <summary>
/// Load test of the services server: starts the real server on a free local port, runs paced
/// clients posting event batches, then reports request latency percentiles and the stored count.
/// Usage: dotnet run -c Release --project bench/ServerLoad [-- --clients 50 --batch 25 --rate 4 --seconds 20]
/// Several processes on one PostgreSQL: [-- --processes 4 --clients 200 --rate 5 --store postgres://user@host:port/db]
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var settings = LoadSettings.Parse(args);
        if (settings.Processes > 1)
        {
            return await ClusterRun.RunAsync(settings);
        }
        var dataDirectory = Path.Combine(Path.GetTempPath(), "parking-server-load", Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port; RunAsync reads the real address from
        // app.Urls, which is why the server must be started first.
        var app = ServerHost.Build(
            // All clients share the loopback address: the per-address limit would measure itself.
            ["--urls", "http://127.0.0.1:0", "--data", dataDirectory, "--store", "sqlite", "--rate-limit-requests", "1000000"],
            _ => null,
            builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        try
        {
            return await RunAsync(app, settings);
        }
        finally
        {
            // The host is stopped and disposed before the directory it was given is deleted.
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static async Task<int> RunAsync(WebApplication app, LoadSettings settings)
    {
        var server = new Uri(app.Urls.First());
        Console.WriteLine($"Server {server}; {settings.Clients} clients x {settings.BatchSize} events x {settings.BatchesPerSecondPerClient}/s " +
            $"= {settings.TargetEventsPerSecond:F0} events/s target, {settings.Duration.TotalSeconds:F0} s after {settings.WarmUp.TotalSeconds:F0} s warm-up");

        var clients = new LoadClient[settings.Clients];
        var start = Stopwatch.GetTimestamp();
        // All clients get the same two timestamps, so they leave warm-up and stop together
        // whatever their starting offset.
        var measureFrom = start + (long)(settings.WarmUp.TotalSeconds * Stopwatch.Frequency);
        var stopAt = measureFrom + (long)(settings.Duration.TotalSeconds * Stopwatch.Frequency);
        var runs = new Task[clients.Length];
        for (var i = 0; i < clients.Length; i++)
        {
            clients[i] = new LoadClient(i, server, settings);
            runs[i] = clients[i].RunAsync(measureFrom, stopAt);
        }
        await Task.WhenAll(runs);
        var elapsed = Stopwatch.GetElapsedTime(start);

        var latencies = new List<double>();
        long accepted = 0;
        var failures = 0;
        foreach (var client in clients)
        {
            latencies.AddRange(client.LatenciesMs);
            accepted += client.EventsAccepted;
            failures += client.Failures;
        }
        latencies.Sort();
        // Counted after every client task has ended. It includes warm-up events, as the accepted
        // total does, so the two can be compared exactly.
        var stored = await app.Services.GetRequiredService<IServiceStore>().CountEventsAsync(CancellationToken.None);
        var p99 = Percentile(latencies, 0.99);

        Console.WriteLine($"Requests measured: {latencies.Count}; failed requests: {failures}");
        Console.WriteLine($"Latency ms: p50 {Percentile(latencies, 0.50):F2}, p90 {Percentile(latencies, 0.90):F2}, " +
            $"p99 {p99:F2}, max {(latencies.Count > 0 ? latencies[^1] : 0):F2}");
        Console.WriteLine($"Events accepted {accepted}, stored {stored}; {stored / elapsed.TotalSeconds:F0} events/s stored over {elapsed.TotalSeconds:F1} s");
        // One failed request fails the run even when the latency target is met.
        var passed = failures == 0 && stored == accepted && p99 < LoadSettings.P99Target.TotalMilliseconds;
        Console.WriteLine(passed ? "PASS" : $"FAIL (target: p99 < {LoadSettings.P99Target.TotalMilliseconds} ms, every event stored)");
        return passed ? 0 : 1;
    }

    /// <summary>
    /// The list must already be in ascending order. An empty list gives 0, so a run without samples
    /// still prints.
    /// </summary>
    internal static double Percentile(List<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }
        // Nearest rank: for 150 samples at 0.99, 148.5 rounds up to 149 and gives index 148, the
        // second largest. The clamp keeps a fraction of 0, which would give -1, inside the list.
        var index = (int)Math.Ceiling(fraction * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }
}
