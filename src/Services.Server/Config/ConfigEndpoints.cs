using Microsoft.Net.Http.Headers;
using Services.Server.Hosting;
using Services.Server.Ingest;
using Services.Server.Storage;

namespace Services.Server.Config;

public static class ConfigEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/config", GetConfigAsync);
        app.MapPut("/v1/config/{key}", PutConfigAsync);
        app.MapDelete("/v1/config/{key}", DeleteConfigAsync);
        app.MapGet("/v1/config/stream", ConfigStream.RunAsync);
    }

    public static string ETagFor(long version) => $"\"{version}\"";

    private static async Task<IResult> GetConfigAsync(HttpContext context, ConfigCache cache, CancellationToken ct)
    {
        var snapshot = await cache.GetAsync(ct);
        context.Response.Headers.CacheControl = "no-cache";
        context.Response.Headers.ETag = ETagFor(snapshot.Version);
        if (Matches(context.Request.Headers.IfNoneMatch, snapshot.Version))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Json(new { version = snapshot.Version, values = snapshot.Values });
    }

    private static async Task<IResult> PutConfigAsync(
        string key,
        HttpContext context,
        AdminGate admin,
        IServiceStore store,
        IConfigChangeFeed feed,
        ConfigCache cache,
        ServerOptions options,
        ILogger<ConfigChangeLog> logger,
        CancellationToken ct)
    {
        if (admin.Check(context) is { } refused)
        {
            return refused;
        }
        if (!Names.IsValid(key))
        {
            return Results.Json(new { error = $"key must be 1 to {Names.MaxLength} letters, digits or underscores" },
                statusCode: StatusCodes.Status400BadRequest);
        }
        var body = await BodyReader.ReadTextAsync(context.Request, options.MaxConfigValueBytes, ct);
        if (!body.Ok)
        {
            return Results.Json(new { error = body.Error }, statusCode: body.Status);
        }
        var change = await store.SetConfigValueAsync(key, body.Value!, ct);
        cache.Invalidate();
        if (change is null)
        {
            var current = await store.GetConfigVersionAsync(ct);
            context.Response.Headers.ETag = ETagFor(current);
            return Results.Json(new { version = current, changed = false });
        }
        feed.Publish(change);
        logger.LogInformation("Config {Key} changed ({Length} characters); version {Version}", key, body.Value!.Length, change.Version);
        context.Response.Headers.ETag = ETagFor(change.Version);
        return Results.Json(new { version = change.Version, changed = true });
    }

    private static async Task<IResult> DeleteConfigAsync(
        string key,
        HttpContext context,
        AdminGate admin,
        IServiceStore store,
        IConfigChangeFeed feed,
        ConfigCache cache,
        ILogger<ConfigChangeLog> logger,
        CancellationToken ct)
    {
        if (admin.Check(context) is { } refused)
        {
            return refused;
        }
        if (!Names.IsValid(key))
        {
            return Results.Json(new { error = $"key must be 1 to {Names.MaxLength} letters, digits or underscores" },
                statusCode: StatusCodes.Status400BadRequest);
        }
        var change = await store.DeleteConfigValueAsync(key, ct);
        cache.Invalidate();
        if (change is null)
        {
            var current = await store.GetConfigVersionAsync(ct);
            context.Response.Headers.ETag = ETagFor(current);
            return Results.Json(new { version = current, changed = false });
        }
        feed.Publish(change);
        logger.LogInformation("Config {Key} removed; version {Version}", key, change.Version);
        context.Response.Headers.ETag = ETagFor(change.Version);
        return Results.Json(new { version = change.Version, changed = true });
    }

    private static bool Matches(Microsoft.Extensions.Primitives.StringValues ifNoneMatch, long version)
    {
        if (ifNoneMatch.Count == 0 || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags))
        {
            return false;
        }
        var current = new EntityTagHeaderValue(ETagFor(version));
        foreach (var tag in tags)
        {
            if (tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(current, useStrongComparison: false))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Log category for config changes.</summary>
    public sealed class ConfigChangeLog;
}
