using System.Text;
using System.Text.Json;
using Services.Server.Hosting;
using Services.Server.Storage;

namespace Services.Server.Config;

/// <summary>
/// Server-sent events of config changes: one "config" event per version with the changed keys,
/// id = version, so a reconnecting client's Last-Event-ID resumes with what it missed.
/// </summary>
public static class ConfigStream
{
    public static async Task RunAsync(
        HttpContext context,
        IServiceStore store,
        IConfigChangeFeed feed,
        ServerOptions options,
        IHostApplicationLifetime lifetime,
        StoreFaults faults,
        ILogger<ConfigStreamLog> logger)
    {
        // Subscribe before reading the backlog so no change falls between the two.
        using var subscription = feed.Subscribe();
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        var ct = stopping.Token;

        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        response.Headers["X-Accel-Buffering"] = "no";
        context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpResponseBodyFeature>()?.DisableBuffering();

        long sent;
        try
        {
            await WriteAsync(response, ": connected\n\n", ct);
            sent = await SendBacklogAsync(context, store, response, ct);
            logger.LogDebug("Config stream opened for {Client}", context.Connection.RemoteIpAddress);
            await PumpAsync(subscription, store, response, options.StreamKeepAlive, sent, ct);
        }
        catch (OperationCanceledException)
        {
            // Client went away or the server is stopping.
        }
        catch (IOException)
        {
            // Connection dropped mid-write.
        }
        catch (StoreUnavailableException e)
        {
            // The stream has started, so no 503 can be sent: end it, and the client reconnects with Last-Event-ID.
            faults.Report(e.Message);
        }
        logger.LogDebug("Config stream closed for {Client}", context.Connection.RemoteIpAddress);
    }

    private static async Task<long> SendBacklogAsync(HttpContext context, IServiceStore store, HttpResponse response, CancellationToken ct)
    {
        var lastEventId = context.Request.Headers["Last-Event-ID"].ToString();
        if (!long.TryParse(lastEventId, out var since) || since < 0)
        {
            return await store.GetConfigVersionAsync(ct);
        }
        var current = await store.GetConfigVersionAsync(ct);
        if (since > current)
        {
            // The client saw versions this store never had (its data was reset or restored): it gets
            // every key at the current version, refetches, and follows from here.
            var snapshot = await store.GetConfigAsync(ct);
            await WriteAsync(response, Format(new ConfigChange(snapshot.Version, [.. snapshot.Values.Keys])), ct);
            return snapshot.Version;
        }
        var sent = since;
        var changes = await store.GetConfigChangesSinceAsync(since, ct);
        if (changes.Count > 0)
        {
            // One event for the whole gap: the client refetches once.
            var keys = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var change in changes)
            {
                keys.UnionWith(change.Keys);
            }
            sent = changes[^1].Version;
            await WriteAsync(response, Format(new ConfigChange(sent, [.. keys])), ct);
        }
        return Math.Max(sent, await store.GetConfigVersionAsync(ct));
    }

    private static async Task PumpAsync(
        IConfigSubscription subscription, IServiceStore store, HttpResponse response, TimeSpan keepAlive, long sent, CancellationToken ct)
    {
        var reader = subscription.Changes;
        while (true)
        {
            bool more;
            using (var quiet = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                quiet.CancelAfter(keepAlive);
                try
                {
                    more = await reader.WaitToReadAsync(quiet.Token);
                }
                catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                {
                    // Idle: a comment keeps proxies and the client from timing the stream out.
                    await WriteAsync(response, ": keep-alive\n\n", ct);
                    continue;
                }
            }
            if (!more)
            {
                return; // cut off as too slow: the client reconnects with Last-Event-ID
            }
            while (reader.TryRead(out var change))
            {
                if (change.Version == sent + 1)
                {
                    sent = change.Version;
                    await WriteAsync(response, Format(change), ct);
                }
                else if (change.Version > sent)
                {
                    // Versions go up by one: a gap means a change still on its way (two writers
                    // published out of order). Send what the store has, so no key goes unmentioned.
                    foreach (var missed in await store.GetConfigChangesSinceAsync(sent, ct))
                    {
                        sent = missed.Version;
                        await WriteAsync(response, Format(missed), ct);
                    }
                }
            }
        }
    }

    public static string Format(ConfigChange change)
    {
        var data = JsonSerializer.Serialize(new { version = change.Version, keys = change.Keys });
        return new StringBuilder()
            .Append("event: config\n")
            .Append("id: ").Append(change.Version).Append('\n')
            .Append("data: ").Append(data).Append("\n\n")
            .ToString();
    }

    private static async Task WriteAsync(HttpResponse response, string text, CancellationToken ct)
    {
        await response.WriteAsync(text, ct);
        await response.Body.FlushAsync(ct);
    }

    /// <summary>Log category for the config stream.</summary>
    public sealed class ConfigStreamLog;
}
