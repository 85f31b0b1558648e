/*
 * Serves the remote config over HTTP: a read from the cache, admin changes to single keys, and the
 * change stream. A write or delete first passes RefuseAdminOrKey, then goes to the store, and ends
 * in AnswerChangeAsync, which refreshes what readers see and builds the answer. The config version
 * ties the routes together: it is the ETag of each successful read or change, and the id of each
 * stream event.
 */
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

    /// <summary>
    /// The quotes are part of the value, as HTTP entity tags require: version 7 becomes "7" with
    /// its quotes. Matches parses the same text, and EntityTagHeaderValue throws on an unquoted
    /// tag.
    /// </summary>
    public static string ETagFor(long version) => $"\"{version}\"";

    private static async Task<IResult> GetConfigAsync(HttpContext context, ConfigCache cache, CancellationToken ct)
    {
        var snapshot = await cache.GetAsync(ct);
        // Lets a client keep its copy but makes it ask again before each use; that repeat request
        // carries the If-None-Match checked below. Both headers are set before the check so that a
        // 304 carries them too.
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
        if (RefuseAdminOrKey(context, admin, key) is { } refused)
        {
            return refused;
        }
        // Read only after the admin and key check, so a refused caller's body is not read here.
        // The limit counts bytes, not characters.
        var body = await BodyReader.ReadTextAsync(context.Request, options.MaxConfigValueBytes, ct);
        if (!body.Ok)
        {
            return Results.Json(new { error = body.Error }, statusCode: body.Status);
        }
        var change = await store.SetConfigValueAsync(key, body.Value!, ct);
        if (change is not null)
        {
            // Logs the length only, which keeps the value itself out of the log.
            logger.LogInformation("Config {Key} changed ({Length} characters); version {Version}", key, body.Value!.Length, change.Version);
        }
        return await AnswerChangeAsync(change, context, store, feed, cache, ct);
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
        if (RefuseAdminOrKey(context, admin, key) is { } refused)
        {
            return refused;
        }
        // A missing key gives null here, so deleting it twice is no error: the second call answers
        // 200 with changed false.
        var change = await store.DeleteConfigValueAsync(key, ct);
        if (change is not null)
        {
            logger.LogInformation("Config {Key} removed; version {Version}", key, change.Version);
        }
        return await AnswerChangeAsync(change, context, store, feed, cache, ct);
    }

    /// <summary>A refusal for a caller without the admin token or for a key that is not a name; null when both are fine.</summary>
    private static IResult? RefuseAdminOrKey(HttpContext context, AdminGate admin, string key)
    {
        // The token is checked before the key, so a caller without admin rights gets 401 or 403
        // even when the key is malformed, and 400 is seen only by an admin.
        if (admin.Check(context) is { } refused)
        {
            return refused;
        }
        return Names.IsValid(key)
            ? null
            : Results.Json(new { error = $"key must be 1 to {Names.MaxLength} letters, digits or underscores" },
                statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// Answers a change with its version and tells the stream clients; a change the store found nothing to do for
    /// (same value, or no such key) answers the current version, unchanged.
    /// </summary>
    private static async Task<IResult> AnswerChangeAsync(
        ConfigChange? change, HttpContext context, IServiceStore store, IConfigChangeFeed feed, ConfigCache cache, CancellationToken ct)
    {
        // Must come before Publish: a stream client refetches as soon as it hears of a change, and
        // would otherwise be given the old snapshot. It also runs when nothing changed, which
        // costs one extra store read.
        cache.Invalidate();
        if (change is null)
        {
            var current = await store.GetConfigVersionAsync(ct);
            context.Response.Headers.ETag = ETagFor(current);
            return Results.Json(new { version = current, changed = false });
        }
        feed.Publish(change);
        context.Response.Headers.ETag = ETagFor(change.Version);
        return Results.Json(new { version = change.Version, changed = true });
    }

    /// <summary>
    /// True when the client already holds this version, so GetConfigAsync can skip the body. A
    /// missing or unparsable header gives false and the full config is sent. For version 7, the
    /// list "6", "7" matches on its second tag, and * matches whatever the version is. The
    /// comparison is weak, so W/"7", as a compressing proxy may send it, also counts.
    /// </summary>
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
