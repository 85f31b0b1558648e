using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Services.Server.Hosting;
using Services.Server.Storage;

namespace Services.Server.Tests;

[Trait("Category", "Integration")]
public sealed class StorageFaultTests
{
    [Fact]
    public async Task SecondServerOnTheSameDataFolder_IsRefusedWithAClearMessage_AndTheFolderIsFreeAfterTheFirstStops()
    {
        using var dir = new TempDirectory();
        var first = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", "sqlite");

        var refused = await Assert.ThrowsAsync<StoreStartException>(() => RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", "sqlite"));

        Assert.Contains(dir.Path, refused.Message);
        Assert.Contains("in use by another server process", refused.Message);
        await first.DisposeAsync();
        await using var next = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", "sqlite");
        Assert.Equal(1, (await next.GetConfigAsync()).GetProperty("version").GetInt64());
    }

    [Fact]
    public async Task UnwritableDataFolder_IsOneLineWithThePath_AndExitCode2()
    {
        using var dir = new TempDirectory();
        // A file where the folder should be: refused for root too, unlike permission bits.
        var blocker = Path.Combine(dir.Path, "taken");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");
        var error = new StringWriter();

        var exit = await ServerProgram.RunAsync(["--urls", "http://127.0.0.1:0", "--data", data, "--store", "sqlite"], _ => null, error);

        Assert.Equal(ServerProgram.StartFailed, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(data, line);
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public async Task ReadOnlyDataFolder_IsRefusedAtStart_WithThePath()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            return; // root writes through permission bits; the test above covers the refusal path
        }
        using var dir = new TempDirectory();
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var refused = await Assert.ThrowsAsync<StoreStartException>(() => RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", "sqlite"));
            Assert.Contains(dir.Path, refused.Message);
        }
        finally
        {
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public async Task ConfigRead_DoesNotWaitForAHeldWriteLock()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", "sqlite");
        using var writer = new SqliteConnection("Data Source=" + Path.Combine(dir.Path, SqliteServiceStore.FileName) + ";Pooling=false");
        writer.Open();
        using var held = writer.BeginTransaction(deferred: false);
        using (var write = writer.CreateCommand())
        {
            write.Transaction = held;
            write.CommandText = "UPDATE config SET value = 'held' WHERE key = 'StringKey'";
            write.ExecuteNonQuery();
        }
        // Far below the store's 30 s busy timeout: a read that queued for the write lock would not make it.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        using var response = await server.Client.GetAsync("/v1/config", guard.Token);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var values = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("values");
        Assert.Equal("", values.GetProperty("StringKey").GetString());
        held.Rollback();
    }

    [Fact]
    public async Task StorageRefusingWrites_Gets503WithRetryAfter_AndIsLoggedOnceAMinute()
    {
        using var dir = new TempDirectory();
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Services.AddSingleton<IServiceStore>(_ => new FullDiskStore(new SqliteServiceStore(dir.Path, Config.ConfigDefaults.Values)));
        }, "--store", "sqlite");

        for (var i = 0; i < 20; i++)
        {
            using var response = await server.Client.PostAsync("/v1/events", EventBodies.Json(EventBodies.Valid("full-" + i)));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(StoreFaults.RetryAfterSeconds), response.Headers.RetryAfter!.Delta);
            Assert.Contains("storage", JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        }
        using (var crash = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(
            """{"id":"c","time":"2025-01-31T12:00:00Z","session":"s","exception":"e","stack":"","scene":"","version":"1","fatal":true}""")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, crash.StatusCode);
        }
        Assert.Single(server.Logs.Lines, line => line.Contains("Storage unavailable"));

        clock.Advance(StoreFaults.LogInterval);
        using (await server.Client.PostAsync("/v1/events", EventBodies.Json(EventBodies.Valid("full-late")))) { }

        var lines = server.Logs.Lines.Where(line => line.Contains("Storage unavailable")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("20 more requests", lines[1]);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("   at "));
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2025, 1, 31, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }

    /// <summary>The real store for reads; every write fails as SQLite does on a full disk.</summary>
    private sealed class FullDiskStore(SqliteServiceStore inner) : IServiceStore, IDisposable
    {
        private static StoreUnavailableException Full() => new("SQLite Error 13: 'database or disk is full'.");

        public string Description => inner.Description;

        public Task<ConfigSnapshot> GetConfigAsync(CancellationToken ct) => inner.GetConfigAsync(ct);

        public Task<long> GetConfigVersionAsync(CancellationToken ct) => inner.GetConfigVersionAsync(ct);

        public Task<ConfigChange?> SetConfigValueAsync(string key, string value, CancellationToken ct) => throw Full();

        public Task<ConfigChange?> DeleteConfigValueAsync(string key, CancellationToken ct) => throw Full();

        public Task<IReadOnlyList<ConfigChange>> GetConfigChangesSinceAsync(long version, CancellationToken ct) => inner.GetConfigChangesSinceAsync(version, ct);

        public Task<int[]> InsertEventBatchesAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, CancellationToken ct) => throw Full();

        public Task<IReadOnlyList<AnalyticsEvent>> QueryEventsAsync(string? name, int limit, CancellationToken ct) => inner.QueryEventsAsync(name, limit, ct);

        public Task<long> CountEventsAsync(CancellationToken ct) => inner.CountEventsAsync(ct);

        public Task<bool> InsertCrashAsync(CrashReport report, CancellationToken ct) => throw Full();

        public void Dispose() => inner.Dispose();
    }
}
