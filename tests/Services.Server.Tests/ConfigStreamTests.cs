using System.Net;

namespace Services.Server.Tests;

public sealed class ConfigStreamTests
{
    [Fact]
    public async Task Put_PushesAConfigEventToAConnectedReaderWithinASecond()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var (response, stream) = await OpenAsync(server, null, guard.Token);
        using var _ = response;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));

        using var put = await server.PutConfigAsync("BannerRectAdPosition", "2");
        using var oneSecond = CancellationTokenSource.CreateLinkedTokenSource(guard.Token);
        oneSecond.CancelAfter(TimeSpan.FromSeconds(1));
        var pushed = await stream.NextBlockAsync(oneSecond.Token);

        Assert.Equal(
            ["event: config", "id: 2", "data: {\"version\":2,\"keys\":[\"BannerRectAdPosition\"]}"],
            pushed);
    }

    [Fact]
    public async Task Reconnect_WithLastEventId_GetsTheMissedKeysInOneEvent()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using (await server.PutConfigAsync("ShowAdAfterLevel", "2"))
        using (await server.PutConfigAsync("ShowReviewPanel", "false"))
        using (await server.PutConfigAsync("ShowAdAfterLevel", "4"))
        {
        }
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        var (response, stream) = await OpenAsync(server, "2", guard.Token);
        using var _ = response;

        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal(
            ["event: config", "id: 4", "data: {\"version\":4,\"keys\":[\"ShowAdAfterLevel\",\"ShowReviewPanel\"]}"],
            await stream.NextBlockAsync(guard.Token));
    }

    [Fact]
    public async Task IdleStream_SendsKeepAliveComments()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--stream-keepalive-seconds", "0.05");
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var (response, stream) = await OpenAsync(server, null, guard.Token);
        using var _ = response;

        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal([": keep-alive"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal([": keep-alive"], await stream.NextBlockAsync(guard.Token));
    }

    private static async Task<(HttpResponseMessage, SseReader)> OpenAsync(RunningServer server, string? lastEventId, CancellationToken ct)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config/stream");
        if (lastEventId is not null)
        {
            request.Headers.Add("Last-Event-ID", lastEventId);
        }
        var response = await server.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        var body = await response.Content.ReadAsStreamAsync(ct);
        return (response, new SseReader(new StreamReader(body)));
    }
}
