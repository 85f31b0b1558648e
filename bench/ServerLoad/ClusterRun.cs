/*
 * Starts several server processes on one newly named PostgreSQL schema, loads them with
 * FailoverClient tasks and config readers, and turns the outcome into an exit code. RunAsync owns
 * the processes and the schema and releases both in its finally block, with MeasureAsync running
 * in between. The load tasks and the killer work from the same Stopwatch timestamps, so warm-up,
 * measurement, kill and stop line up without further signalling. Once the tasks have ended, the
 * stored rows are counted in the database itself and compared with the ids the clients saw
 * confirmed.
 */
using System.Diagnostics;
using Npgsql;
using Services.Server.Storage.Postgres;

namespace ServerLoad;

/// <summary>
/// N server processes on local ports sharing one PostgreSQL schema, clients spread over them,
/// one process killed (SIGKILL) halfway and started again while its clients retry elsewhere with
/// the same ids. Reports events/s, batch latency, lost and duplicated events, and config read latency.
/// </summary>
internal static class ClusterRun
{
    /// <summary>
    /// With the interval below, this offers at most about 200 config reads a second: 20 readers, 10
    /// reads each.
    /// </summary>
    private const int ConfigReaders = 20;
    private static readonly TimeSpan _configReadInterval = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan _downTime = TimeSpan.FromSeconds(1);

    public static async Task<int> RunAsync(LoadSettings settings)
    {
        // Exit code 2 marks a usage error, apart from 1 for a run that missed its targets.
        if (settings.Store is null)
        {
            Console.Error.WriteLine("--processes needs --store postgres://user@host:port/database (or PARKING_STORE)");
            return 2;
        }
        // Twelve hex digits keep concurrent runs apart and leave a plain lower-case name that
        // PostgreSQL accepts unquoted, as the DROP SCHEMA statement needs.
        var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
        var store = settings.Store + (settings.Store.Contains('?') ? "&" : "?") + "schema=" + schema;
        var address = PostgresAddress.Parse(store)!;
        var serverDll = ServerProcess.FindServerDll();
        var servers = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < settings.Processes; i++)
            {
                servers.Add(new ServerProcess(serverDll, ServerProcess.FreePort(), store));
            }
            // The first creates the schema; the rest start together against it.
            await servers[0].StartAsync();
            await Task.WhenAll(servers.Skip(1).Select(s => s.StartAsync()));
            return await MeasureAsync(settings, servers, address);
        }
        finally
        {
            // The processes go before the schema, because a live server session could hold locks
            // that the drop would have to wait for.
            foreach (var server in servers)
            {
                server.Dispose();
            }
            await DropSchemaAsync(address);
        }
    }

    private static async Task<int> MeasureAsync(LoadSettings settings, List<ServerProcess> servers, PostgresAddress address)
    {
        var uris = servers.Select(s => s.Address).ToList();
        Console.WriteLine($"{servers.Count} server processes on ports {string.Join(", ", servers.Select(s => s.Port))}, {address.Description}");
        Console.WriteLine($"{settings.Clients} clients x {settings.BatchSize} events x {settings.BatchesPerSecondPerClient}/s = " +
            $"{settings.TargetEventsPerSecond:F0} events/s offered, {settings.Duration.TotalSeconds:F0} s after {settings.WarmUp.TotalSeconds:F0} s warm-up" +
            (settings.Kill ? $"; process 2 killed at half time and restarted after {_downTime.TotalSeconds:F0} s" : ""));

        var start = Stopwatch.GetTimestamp();
        // Seconds become Stopwatch ticks: a 3 s warm-up at a frequency of 1,000,000,000 adds
        // 3,000,000,000.
        var measureFrom = start + (long)(settings.WarmUp.TotalSeconds * Stopwatch.Frequency);
        var stopAt = measureFrom + (long)(settings.Duration.TotalSeconds * Stopwatch.Frequency);
        // ToArray fixes one set of clients. A lazy sequence would build new, empty clients each
        // time the results are read below.
        var clients = Enumerable.Range(0, settings.Clients).Select(i => new FailoverClient(i, uris, settings)).ToArray();
        var runs = clients.Select(c => c.RunAsync(measureFrom, stopAt)).ToList();
        var configLatencies = new List<double>[ConfigReaders];
        for (var i = 0; i < ConfigReaders; i++)
        {
            // Each reader appends to its own list, so no lock is needed; the lists are merged only
            // after the tasks have ended.
            configLatencies[i] = [];
            runs.Add(ReadConfigAsync(i, uris, configLatencies[i], measureFrom, stopAt));
        }
        Task killer = Task.CompletedTask;
        if (settings.Kill)
        {
            // Index 1 exists because Main comes here only for more than one process. With 3 s of
            // warm-up and 20 s of measurement the kill falls 13 s after the start.
            killer = KillAndRestartAsync(servers[1], measureFrom + (stopAt - measureFrom) / 2);
        }
        await Task.WhenAll(runs);
        // A restart can outlast a short load. Waiting here keeps it from overlapping the disposal
        // in RunAsync and brings a failed restart out as an exception.
        await killer;
        // Warm-up is included here, as it is in the row count that gets divided by this time.
        var elapsed = Stopwatch.GetElapsedTime(start);

        // Percentile expects ascending input, and the maximum is read from the last element.
        var latencies = clients.SelectMany(c => c.LatenciesMs).Order().ToList();
        var reads = configLatencies.SelectMany(l => l).Order().ToList();
        var confirmed = clients.SelectMany(c => c.ConfirmedIds).ToArray();
        var (rows, distinct, matched) = await CountAsync(address, confirmed);
        // With 1,000 confirmed ids and 998 matching rows, 2 are lost. Matched counts rows, not
        // ids, so read this figure together with duplicated.
        var lost = confirmed.Length - matched;
        var duplicated = rows - distinct;
        var eventsPerSecond = rows / elapsed.TotalSeconds;
        var p99 = Program.Percentile(latencies, 0.99);
        var configP99 = Program.Percentile(reads, 0.99);

        Console.WriteLine($"Batches measured: {latencies.Count}; retried sends: {clients.Sum(c => c.Retries)}");
        Console.WriteLine($"Events: confirmed {confirmed.Length}, stored {rows}, lost {lost}, duplicated {duplicated}; " +
            $"{eventsPerSecond:F0} events/s stored over {elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"Batch latency ms: p50 {Program.Percentile(latencies, 0.50):F2}, p90 {Program.Percentile(latencies, 0.90):F2}, " +
            $"p99 {p99:F2}, max {(latencies.Count > 0 ? latencies[^1] : 0):F2}");
        Console.WriteLine($"GET /v1/config ms ({reads.Count} reads): p50 {Program.Percentile(reads, 0.50):F2}, p99 {configP99:F2}");
        // A client leaves its retry loop only on a 200, so the ids it sent end up confirmed even
        // when an earlier try was stored without an answer. That is why the row count must equal
        // the confirmed count exactly.
        var passed = lost == 0 && duplicated == 0 && rows == confirmed.Length
            && p99 < LoadSettings.P99Target.TotalMilliseconds
            && configP99 < LoadSettings.ConfigP99Target.TotalMilliseconds
            && eventsPerSecond >= LoadSettings.ClusterEventsPerSecondTarget;
        Console.WriteLine(passed
            ? "PASS"
            : $"FAIL (targets: >= {LoadSettings.ClusterEventsPerSecondTarget:F0} events/s, p99 < {LoadSettings.P99Target.TotalMilliseconds} ms, " +
              $"none lost or duplicated, config p99 < {LoadSettings.ConfigP99Target.TotalMilliseconds} ms)");
        return passed ? 0 : 1;
    }

    private static async Task KillAndRestartAsync(ServerProcess victim, long atTimestamp)
    {
        var wait = (atTimestamp - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
        // The moment may already have passed, and Task.Delay throws on most negative times.
        if (wait > 0)
        {
            await Task.Delay(TimeSpan.FromSeconds(wait));
        }
        victim.Kill();
        Console.WriteLine($"Killed the process on port {victim.Port}");
        await Task.Delay(_downTime);
        var restarting = Stopwatch.GetTimestamp();
        // The restart uses the same port and store, so the addresses the clients hold stay valid.
        await victim.StartAsync();
        Console.WriteLine($"Restarted it; answering again after {Stopwatch.GetElapsedTime(restarting).TotalSeconds:F1} s");
    }

    private static async Task ReadConfigAsync(int number, IReadOnlyList<Uri> servers, List<double> latencies, long measureFrom, long stopAt)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        using var beat = new PeriodicTimer(_configReadInterval);
        // Readers start spread over the servers: with 4 servers, reader 5 begins at index 1. After
        // a failure a reader stays with the server that answered and does not return to its first
        // one, unlike FailoverClient.
        var target = number % servers.Count;
        while (await beat.WaitForNextTickAsync() && Stopwatch.GetTimestamp() < stopAt)
        {
            // Taken before the first attempt, so time lost on a dead server, up to the 5 s timeout
            // per try, counts in the latency.
            var start = Stopwatch.GetTimestamp();
            while (true)
            {
                try
                {
                    using var response = await http.GetAsync(new Uri(servers[target], "v1/config"));
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.IsSuccessStatusCode)
                    {
                        break;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // Killed: ask the next one.
                }
                target = (target + 1) % servers.Count;
            }
            if (start >= measureFrom)
            {
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }

    private static async Task<(long Rows, long Distinct, long Matched)> CountAsync(PostgresAddress address, string[] confirmed)
    {
        await using var connection = new NpgsqlConnection(address.ConnectionString);
        await connection.OpenAsync();
        // The table name carries no schema, so the connection string has to select it.
        await using var totals = new NpgsqlCommand("SELECT count(*), count(DISTINCT id) FROM events", connection);
        long rows, distinct;
        // The reader is closed at the end of this block because the connection cannot run the next
        // command while it is open.
        await using (var reader = await totals.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            rows = reader.GetInt64(0);
            distinct = reader.GetInt64(1);
        }
        await using var match = new NpgsqlCommand("SELECT count(*) FROM events WHERE id = ANY($1)", connection);
        // The ids travel as one array parameter, which avoids PostgreSQL's limit on the number of
        // parameters. It has no name because the query uses the positional $1.
        match.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = confirmed });
        var matched = (long)(await match.ExecuteScalarAsync())!;
        return (rows, distinct, matched);
    }

    private static async Task DropSchemaAsync(PostgresAddress address)
    {
        // A failed drop is only reported, so it does not replace the run's result or an exception
        // already on its way out of RunAsync.
        try
        {
            await using var connection = new NpgsqlConnection(address.ConnectionString);
            await connection.OpenAsync();
            // IF EXISTS covers a run that failed before the first server created the schema;
            // CASCADE removes the tables with it.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {address.Schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        catch (NpgsqlException e)
        {
            Console.Error.WriteLine("Could not drop schema " + address.Schema + ": " + e.Message);
        }
    }
}
