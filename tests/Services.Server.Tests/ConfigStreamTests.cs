/*
 * Tests the server-sent event stream that tells readers which config keys changed. OpenAsync
 * starts the request and hands back the response with a reader, and the tests then take one block
 * at a time and compare its lines. A fresh store is at version 1, so the first change is event id
 * 2, and later ids follow the store version. Blocks arrive in order, so the ": connected" greeting
 * has to be read before any event.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Services.Server.Config;
using Services.Server.Storage;

namespace Services.Server.Tests;

public sealed class ConfigStreamTests
{
    [Fact]
    public async Task Put_PushesAConfigEventToAConnectedReaderWithinASecond()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        // Bounds the waits on the stream, so an event that never comes cancels the read after ten
        // seconds instead of hanging the run.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var (response, stream) = await OpenAsync(server, null, guard.Token);
        using var _ = response;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));

        using var put = await server.PutConfigAsync("BannerRectAdPosition", "2");
        // The second is counted from the moment the PUT has answered. The linked source still ends
        // early if the ten-second guard runs out first.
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
        // These calls make versions 2, 3 and 4. A reader that saw 2 has missed ShowReviewPanel at
        // 3 and ShowAdAfterLevel at 4.
        using (await server.PutConfigAsync("ShowAdAfterLevel", "2"))
        using (await server.PutConfigAsync("ShowReviewPanel", "false"))
        using (await server.PutConfigAsync("ShowAdAfterLevel", "4"))
        {
        }
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        var (response, stream) = await OpenAsync(server, "2", guard.Token);
        using var _ = response;

        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        // The missed changes come as one event with the latest id, 4, and the keys in name order
        // rather than in the order they changed.
        Assert.Equal(
            ["event: config", "id: 4", "data: {\"version\":4,\"keys\":[\"ShowAdAfterLevel\",\"ShowReviewPanel\"]}"],
            await stream.NextBlockAsync(guard.Token));
    }

    [Fact]
    public async Task Reconnect_WithALastEventIdAheadOfTheServer_GetsEveryKeyAtTheCurrentVersion_AndThenEachChange()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        // The client last saw version 50 of a store that has since been reset to version 1.
        var (response, stream) = await OpenAsync(server, "50", guard.Token);
        using var _ = response;

        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        var catchUp = await stream.NextBlockAsync(guard.Token);
        // A block holds its lines in the order event, id, data, so index 1 is the id and index 2
        // the data.
        Assert.Equal("id: 1", catchUp![1]);
        var keys = JsonDocument.Parse(catchUp[2]["data: ".Length..]).RootElement.GetProperty("keys").EnumerateArray().Select(k => k.GetString()).ToList();
        // Nothing was changed in this store, so its keys are exactly the defaults. The server
        // sends them in ordinal order, which the expected list has to copy.
        Assert.Equal(ConfigDefaults.Values.Select(p => p.Key).Order(StringComparer.Ordinal), keys);

        // Ids 2 and 3 are below the 50 the client sent. They arrive only if the stream goes on
        // from the server's version after the catch-up and does not skip everything up to 50.
        using var put = await server.PutConfigAsync("ShowAdAfterLevel", "7");
        Assert.Equal(["event: config", "id: 2", "data: {\"version\":2,\"keys\":[\"ShowAdAfterLevel\"]}"], await stream.NextBlockAsync(guard.Token));
        using var deleted = await server.DeleteConfigAsync("ShowAdAfterLevel");
        Assert.Equal(["event: config", "id: 3", "data: {\"version\":3,\"keys\":[\"ShowAdAfterLevel\"]}"], await stream.NextBlockAsync(guard.Token));
    }

    [Fact]
    public async Task ChangesPublishedOutOfOrder_AreEachSentOnce_InVersionOrder()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var (response, stream) = await OpenAsync(server, null, guard.Token);
        using var _ = response;
        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        // Calling the store and the feed directly separates saving a change from announcing it,
        // which lets the test pick the order of the two.
        var store = server.Services.GetRequiredService<IServiceStore>();
        var feed = server.Services.GetRequiredService<IConfigChangeFeed>();

        // Two admin calls at once: the second writer publishes before the first.
        var first = await store.SetConfigValueAsync("ShowAdAfterLevel", "2", guard.Token);
        var second = await store.SetConfigValueAsync("ShowReviewPanel", "false", guard.Token);
        // Version 3 is announced before version 2. Both values differ from their defaults, so both
        // calls made a real change and neither result is null.
        feed.Publish(second!);
        feed.Publish(first!);
        // Adds version 4 as an end marker: if 2 were dropped or either change sent twice, one of
        // the three reads below would get the wrong block.
        using (await server.PutConfigAsync("BannerAdPosition", "2"))
        {
        }

        Assert.Equal(["event: config", "id: 2", "data: {\"version\":2,\"keys\":[\"ShowAdAfterLevel\"]}"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal(["event: config", "id: 3", "data: {\"version\":3,\"keys\":[\"ShowReviewPanel\"]}"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal(["event: config", "id: 4", "data: {\"version\":4,\"keys\":[\"BannerAdPosition\"]}"], await stream.NextBlockAsync(guard.Token));
    }

    [Fact]
    public async Task IdleStream_SendsKeepAliveComments()
    {
        using var dir = new TempDirectory();
        // An interval of 50 ms makes the keep-alives come well within the ten-second guard.
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--stream-keepalive-seconds", "0.05");
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var (response, stream) = await OpenAsync(server, null, guard.Token);
        using var _ = response;

        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));
        Assert.Equal([": keep-alive"], await stream.NextBlockAsync(guard.Token));
        // A second comment shows that the keep-alive repeats and is not sent just once after the
        // greeting.
        Assert.Equal([": keep-alive"], await stream.NextBlockAsync(guard.Token));
    }

    /// <summary>
    /// The caller owns the returned response and must keep it open while reading, since disposing
    /// it ends the stream. A null lastEventId leaves the header out, as on a first connect.
    /// </summary>
    internal static async Task<(HttpResponseMessage, SseReader)> OpenAsync(RunningServer server, string? lastEventId, CancellationToken ct)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config/stream");
        if (lastEventId is not null)
        {
            request.Headers.Add("Last-Event-ID", lastEventId);
        }
        // The body of this stream does not end by itself. Without ResponseHeadersRead, SendAsync
        // would wait for the whole body and return only when cancelled.
        var response = await server.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        var body = await response.Content.ReadAsStreamAsync(ct);
        return (response, new SseReader(new StreamReader(body)));
    }
}
