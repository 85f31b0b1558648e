using System.Net;
using System.Text.Json;
using Services.Server.Storage;
using Services.Server.Storage.Postgres;

namespace Services.Server.Tests;

/// <summary>Several servers on one PostgreSQL, in this process (each has its own pool and listener, as a process would).</summary>
[Trait("Category", "Integration")]
public sealed class PostgresTests
{
    [PostgresFact]
    public async Task ChangeThroughServer1_ReachesStreamClientsOfTheOthersWithinASecond_AndTheirReadsAreFresh()
    {
        using var dir = new TempDirectory();
        var store = TestDatabase.StoreFor(dir.Path);
        await using var one = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", store);
        await using var two = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", store);
        await using var three = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", store);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var streams = new List<(RunningServer Server, SseReader Stream)>();
        var responses = new List<HttpResponseMessage>();
        foreach (var server in (RunningServer[])[two, three])
        {
            // A read first, so the process holds the old config in memory when the change comes.
            Assert.Equal("1", (await server.GetConfigAsync()).GetProperty("values").GetProperty("BannerAdPosition").GetString());
            var (response, stream) = await ConfigStreamTests.OpenAsync(server, null, guard.Token);
            responses.Add(response);
            Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
            streams.Add((server, stream));
        }

        using var put = await one.PutConfigAsync("BannerAdPosition", "3");
        using var oneSecond = CancellationTokenSource.CreateLinkedTokenSource(guard.Token);
        oneSecond.CancelAfter(TimeSpan.FromSeconds(1));

        foreach (var (server, stream) in streams)
        {
            Assert.Equal(["event: config", "id: 2", "data: {\"version\":2,\"keys\":[\"BannerAdPosition\"]}"], await stream.NextBlockAsync(oneSecond.Token));
            // What a game does on the push: read again, and get the new value from this process.
            Assert.Equal("3", (await server.GetConfigAsync()).GetProperty("values").GetProperty("BannerAdPosition").GetString());
        }
        responses.ForEach(r => r.Dispose());
    }

    [PostgresFact]
    public async Task BatchRetriedThroughAnotherProcess_IsStoredOnce()
    {
        using var dir = new TempDirectory();
        var store = TestDatabase.StoreFor(dir.Path);
        await using var one = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", store);
        await using var two = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", store);
        var batch = EventBodies.Batch(EventBodies.Valid("r1"), EventBodies.Valid("r2"));

        var answers = await Task.WhenAll(
            one.Client.PostAsync("/v1/events", EventBodies.Raw(batch)),
            two.Client.PostAsync("/v1/events", EventBodies.Raw(batch)));

        var stored = 0;
        foreach (var answer in answers)
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            stored += JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetInt32();
            answer.Dispose();
        }
        Assert.Equal(2, stored);
        Assert.Equal(2, (await one.GetEventsAsync()).Count);
    }

    [PostgresFact]
    public async Task ThePassword_NeverReachesTheLog()
    {
        using var dir = new TempDirectory();
        var address = new UriBuilder(TestDatabase.StoreFor(dir.Path)) { Password = "hunter2-secret" }.Uri.ToString();
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--store", address);
        using var put = await server.PutConfigAsync("StringKey", "x");

        Assert.Contains(server.Logs.Lines, line => line.Contains("PostgreSQL"));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("hunter2"));
    }

    [Theory]
    [InlineData("postgres://player:hunter2@127.0.0.1:1/parking", "cannot be used")]
    [InlineData("postgres://player:hunter2@127.0.0.1:5432/parking?schema=Robert'); DROP TABLE events", "schema must be")]
    [InlineData("mysql://player:hunter2@127.0.0.1/parking", "--store must be")]
    public void BadOrUnreachableStore_IsRefusedAtStart_WithoutThePassword(string address, string reason)
    {
        var refused = Assert.Throws<StoreStartException>(() =>
        {
            var parsed = PostgresAddress.Parse(address)!;
            using var store = new PostgresServiceStore(parsed, []);
        });

        Assert.Contains(reason, refused.Message);
        Assert.DoesNotContain("hunter2", refused.Message);
        Assert.DoesNotContain("\n", refused.Message);
    }
}
