/*
 * Runs the game's HTTP services against a real server to check delivery across restarts, refusals
 * and limits. LocalServer hosts the server in-process on a loopback port and gives tests an
 * authorised client for changing settings and listing stored events. Each test starts a server,
 * points HttpRemoteServices at its address, acts, then waits for the local database, log or server
 * to show the result. Client records live in DataDir and the server's in a folder below it, so
 * either side can be replaced while its data remains.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Platform.Services;
using Services.Server.Hosting;
using Services.Server.Storage;

namespace Game.Tests.Services;

/// <summary>The real services server on a local port, started in-process.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    /// <summary>
    /// Given to the server as its admin token and sent by Client as the bearer token; the two must
    /// match for the config and event calls to be accepted.
    /// </summary>
    public const string Token = "e2e-admin-token-31c9";

    private readonly WebApplication _app;

    /// <summary>
    /// Needs an application that is already started: with port 0 the real port is known only once
    /// the server is listening.
    /// </summary>
    private LocalServer(WebApplication app)
    {
        _app = app;
        Address = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = Address };
        Client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
    }

    public Uri Address { get; }
    public HttpClient Client { get; }

    /// <summary>
    /// Port 0 lets the system pick a free one; a restart passes the earlier port so that clients
    /// find the server again. The configure callback can register replacement services before the
    /// server is built.
    /// </summary>
    public static async Task<LocalServer> StartAsync(string dataDirectory, int port = 0, Action<WebApplicationBuilder>? configure = null)
    {
        // The second argument answers the server's environment lookups. It returns null for
        // everything but the token, so settings on the developer's machine do not affect the
        // tests.
        var app = ServerHost.Build(
            ["--urls", "http://127.0.0.1:" + port, "--data", dataDirectory],
            name => name == AdminTokenSource.EnvironmentVariable ? Token : null,
            builder =>
            {
                builder.Logging.ClearProviders();
                configure?.Invoke(builder);
            });
        await app.StartAsync();
        return new LocalServer(app);
    }

    public async Task PutConfigAsync(string key, string value)
    {
        using var response = await Client.PutAsync("/v1/config/" + key, new StringContent(value));
        response.EnsureSuccessStatusCode();
    }

    public async Task<List<string>> EventNamesAsync()
    {
        // The limit is far above the 170 events of the largest test, so the list is not cut off.
        var body = await Client.GetFromJsonAsync<JsonElement>("/v1/events?limit=10000");
        var names = new List<string>();
        foreach (var e in body.GetProperty("events").EnumerateArray()) names.Add(e.GetProperty("name").GetString()!);
        return names;
    }

    public async ValueTask DisposeAsync()
    {
        // Closes the client's connections first, so the server does not have to wait for them
        // while stopping.
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

public sealed class EndToEndTests : ServicesTestBase
{
    /// <summary>
    /// Retries start at 100 ms and are capped at 400 ms, so a returning server is reached well
    /// within the waits below.
    /// </summary>
    private static readonly HttpServicesOptions _fast = new()
    {
        RequestTimeout = TimeSpan.FromSeconds(3),
        InitialSendBackoff = TimeSpan.FromMilliseconds(100),
        MaxSendBackoff = TimeSpan.FromMilliseconds(400),
        InitialStreamBackoff = TimeSpan.FromMilliseconds(100),
        MaxStreamBackoff = TimeSpan.FromMilliseconds(400),
    };

    /// <summary>
    /// Stays the same throughout a test, so a restarted server finds what the earlier one stored.
    /// </summary>
    private string ServerDir => Path.Combine(DataDir, "server");

    [Fact]
    public async Task A_changed_value_reaches_the_running_game_through_the_push_stream()
    {
        await using var server = await LocalServer.StartAsync(ServerDir);
        var services = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(services);
        var manager = Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        // Both conditions matter. If the value were changed before the stream was connected, the
        // game could pick it up in some other way and the push would go untested.
        Assert.True(StepUntil(() => manager.CloudrigData.isDataFetched && services.HttpConfig.StreamConnected));
        Assert.Equal(1, manager.CloudrigData.ShowAdAfterLevel);

        await server.PutConfigAsync("ShowAdAfterLevel", "6");
        // Timing starts once the server has accepted the change. The wait allows five seconds, but
        // the assert demands less than one, so a slow push fails with its time shown.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(StepUntil(() => manager.CloudrigData.ShowAdAfterLevel == 6, maxSeconds: 5));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "took " + clock.Elapsed);
        Assert.True(Logs.Contains("Updated keys: ShowAdAfterLevel"));
    }

    [Fact]
    public async Task Stopping_the_server_mid_run_loses_no_event()
    {
        var server = await LocalServer.StartAsync(ServerDir);
        var port = server.Address.Port;
        var services = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(services);
        Assert.Equal(DependencyStatus.Available, await services.CheckAndFixDependenciesAsync());
        for (var i = 0; i < 50; i++) services.Analytics.LogEvent("before_" + i);
        // All 50 must be confirmed before the server stops; otherwise some would join the queue
        // and the count of 120 below would be wrong.
        Assert.True(SpinWait.SpinUntil(() => services.SentCount == 50, 10_000));

        await server.DisposeAsync();
        for (var i = 0; i < 120; i++) services.Analytics.LogEvent("during_" + i);
        services.Flush();
        // Shows that the events are stored on the client while there is nowhere to send them.
        Assert.True(SpinWait.SpinUntil(() => services.Database!.CountEvents(RecordState.Queued) == 120, 5000));

        // Uses the same folder and port: the first 50 events are still on the server, and the
        // client keeps its old address.
        await using var restarted = await LocalServer.StartAsync(ServerDir, port);
        Assert.True(SpinWait.SpinUntil(() => services.Database!.CountEvents(RecordState.Queued) == 0, 15_000));
        var names = await restarted.EventNamesAsync();
        // 50 sent before the stop and 120 queued during it make 170; an event stored twice would
        // raise the count.
        Assert.Equal(170, names.Count);
        Assert.Contains("during_119", names);
    }

    [Fact]
    public async Task Events_and_a_crash_recorded_before_a_kill_are_sent_by_the_next_run()
    {
        // First run: no server. Its services are abandoned without shutting down, as a killed process would.
        var first = new HttpRemoteServices("http://127.0.0.1:9/", DataDir, _fast);
        Assert.Equal(DependencyStatus.Available, await first.CheckAndFixDependenciesAsync());
        first.Analytics.LogEvent("V_140_GameLaunched");
        // The event must be in the database before the run is abandoned, since one held only in
        // memory would not reach the second instance.
        Assert.True(SpinWait.SpinUntil(() => first.Database!.CountEvents(RecordState.Queued) == 1, 5000));
        first.Crashes.ReportUncaughtExceptionsAsFatal = true;
        first.Crashes.RecordUncaught(new InvalidOperationException("wheel fell off"), "Gameplay");

        await using var server = await LocalServer.StartAsync(ServerDir);
        // Opens the same DataDir as the first instance, which is how it finds the unsent event and
        // crash.
        var second = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(second);
        Assert.Equal(DependencyStatus.Available, await second.CheckAndFixDependenciesAsync());
        // Asking for at most one queued crash is enough to tell whether any is left.
        Assert.True(SpinWait.SpinUntil(() => second.Database!.CountEvents(RecordState.Queued) == 0 && second.Database.QueuedCrashes(1).Count == 0, 10_000));
        Assert.Contains("V_140_GameLaunched", await server.EventNamesAsync());
        var crash = Assert.Single(second.Database!.AllCrashes());
        Assert.Equal(RecordState.Sent, crash.State);
        Assert.True(crash.Crash.Fatal);
        Assert.Equal("Gameplay", crash.Crash.Scene);
        // Released only at the end, because disposing it earlier would be the orderly shutdown
        // this test must do without.
        first.Dispose();
    }

    [Fact]
    public async Task A_crash_report_too_large_for_the_service_is_sent_with_a_shorter_stack_not_dropped()
    {
        // A service (or a proxy before it) with a smaller body limit than a deep stack needs.
        await using var server = await LocalServer.StartAsync(ServerDir, configure: builder =>
            builder.Services.AddSingleton(new ServerOptions { MaxCrashBodyBytes = 8 * 1024 }));
        var services = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(services);
        Assert.Equal(DependencyStatus.Available, await services.CheckAndFixDependenciesAsync());
        var deep = Assert.Throws<InvalidOperationException>(() => Recurse(300));
        // Guards the premise: over 20,000 characters cannot fit the 8,192 bytes the server accepts
        // here.
        Assert.True(deep.ToString().Length > 20_000);

        services.Crashes.RecordUncaught(deep, "Gameplay");

        Assert.True(SpinWait.SpinUntil(() => services.Database!.QueuedCrashes(1).Count == 0, 10_000));
        var crash = Assert.Single(services.Database!.AllCrashes());
        Assert.Equal(RecordState.Sent, crash.State);
        // The sent state alone would not show that the size limit was met; the log line proves the
        // stack was cut.
        Assert.True(Logs.Contains("sending it with the stack shortened"));
    }

    [Fact]
    public async Task A_service_whose_storage_is_full_is_retried_when_it_says_and_nothing_is_lost()
    {
        // Made before the server, because the store factory below captures it.
        var full = new FullStore();
        await using var server = await LocalServer.StartAsync(ServerDir, configure: builder =>
            builder.Services.AddSingleton<IServiceStore>(_ => full.Wrap(new SqliteServiceStore(ServerDir, global::Services.Server.Config.ConfigDefaults.Values))));
        var services = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(services);
        Assert.Equal(DependencyStatus.Available, await services.CheckAndFixDependenciesAsync());

        services.Analytics.LogEvent("V_140_GameLaunched");
        // The client's own backoff is capped at 400 ms, so a five-second delay must come from the
        // server's answer. Space is freed only after this refusal is seen.
        Assert.True(SpinWait.SpinUntil(() => Logs.Contains("retrying in 5 s"), 10_000));
        full.Full = false;

        // Fifteen seconds leaves ample room for the five-second delay and the upload.
        Assert.True(SpinWait.SpinUntil(() => services.Database!.CountEvents(RecordState.Queued) == 0, 15_000));
        Assert.Equal(["V_140_GameLaunched"], await server.EventNamesAsync());
        Assert.True(Logs.Contains("Analytics upload resumed"));
    }

    /// <summary>The server's store, refusing event writes as a full disk does until told otherwise.</summary>
    private sealed class FullStore
    {
        /// <summary>
        /// Written by the test and read by server request threads; volatile makes the change
        /// visible to them.
        /// </summary>
        public volatile bool Full = true;

        public IServiceStore Wrap(SqliteServiceStore inner) => new Store(this, inner);

        /// <summary>
        /// Passes each call through to the real store except event inserts, which fail while the
        /// owner's flag is set. Config, queries and crashes therefore keep working on a "full"
        /// server.
        /// </summary>
        private sealed class Store(FullStore owner, SqliteServiceStore inner) : IServiceStore, IDisposable
        {
            public string Description => inner.Description;
            public Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct) => inner.GetConfigAsync(ct);
            public Task<long> GetConfigVersionAsync(CancellationToken ct) => inner.GetConfigVersionAsync(ct);
            public Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct) => inner.SetConfigValueAsync(key, value, ct);
            public Task<ConfigChange?> DeleteConfigValueAsync(string key, CancellationToken ct) => inner.DeleteConfigValueAsync(key, ct);
            public Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct) => inner.GetConfigChangesSinceAsync(version, ct);
            public Task<int[]> InsertEventBatchesAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, CancellationToken ct) =>
                owner.Full ? throw new StoreUnavailableException("database or disk is full") : inner.InsertEventBatchesAsync(batches, ct);
            public Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct) => inner.QueryEventsAsync(name, limit, ct);
            public Task<long> CountEventsAsync(CancellationToken ct) => inner.CountEventsAsync(ct);
            public Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct) => inner.InsertCrashAsync(report, ct);
            /// <summary>
            /// The service container disposes what its factory returned, which is this wrapper, so
            /// the real store is released only if the call is passed on.
            /// </summary>
            public void Dispose() => inner.Dispose();
        }
    }

    /// <summary>
    /// Adding 1 after the inner call keeps every level on the stack, so a depth of 300 leaves 301
    /// frames in the trace. The message is not ASCII, so its size in bytes is larger than its
    /// length in characters.
    /// </summary>
    private static int Recurse(int depth) => depth == 0 ? throw new InvalidOperationException("колесо отвалилось") : Recurse(depth - 1) + 1;

    [Fact]
    public async Task A_throttled_fetch_reports_the_servers_retry_time()
    {
        await using var server = await LocalServer.StartAsync(ServerDir);
        var services = new HttpRemoteServices(server.Address.ToString(), DataDir, _fast);
        Use(services);
        var config = services.RemoteConfig;
        // A limit of 1000 a second per client: keep fetching until the server says no.
        RemoteConfigFetchException? throttled = null;
        // Stops at the first refusal or after 3,000 tries. Only a throttling failure is caught; a
        // different one ends the test with its own error.
        for (var i = 0; i < 3000 && throttled == null; i++)
        {
            try
            {
                await config.FetchAsync(TimeSpan.Zero);
            }
            catch (RemoteConfigFetchException e) when (e.Reason == FetchFailureReason.Throttled)
            {
                throttled = e;
            }
        }
        Assert.NotNull(throttled);
        var info = config.Info;
        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, info.LastFetchFailureReason);
        // The end time is compared with local time and must still lie ahead, as it tells the
        // caller when fetching may resume.
        Assert.True(info.ThrottledEndTime > DateTime.Now);
    }
}
