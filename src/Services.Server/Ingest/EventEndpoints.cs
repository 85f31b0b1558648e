using Services.Server.Hosting;
using Services.Server.Storage;

namespace Services.Server.Ingest;

public static class EventEndpoints
{
    public const int DefaultQueryLimit = 1000;
    public const int MaxQueryLimit = 10_000;

    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/events", PostEventsAsync);
        app.MapGet("/v1/events", GetEventsAsync);
        app.MapPost("/v1/crashes", PostCrashAsync);
    }

    private static async Task<IResult> PostEventsAsync(
        HttpContext context, EventWriteQueue writer, ServerOptions options, ILogger<IngestLog> logger, CancellationToken ct)
    {
        var body = await BodyReader.ReadJsonAsync<EventBatchPayload>(context.Request, options.MaxEventBodyBytes, ct);
        if (!body.Ok)
        {
            return Reject(context, logger, body.Status, body.Error!);
        }
        var error = EventBatchValidator.Validate(body.Value!, out var events);
        if (error is not null)
        {
            return Reject(context, logger, StatusCodes.Status400BadRequest, error);
        }
        var stored = await writer.WriteAsync(events, ct);
        logger.LogDebug("Stored {Stored} of {Received} events from {Client}", stored, events.Count, context.Connection.RemoteIpAddress);
        return Results.Json(new { received = events.Count, stored });
    }

    private static async Task<IResult> GetEventsAsync(
        HttpContext context, AdminGate admin, IServiceStore store, string? name, string? limit, CancellationToken ct)
    {
        if (admin.Check(context) is { } refused)
        {
            return refused;
        }
        if (name is not null && !Names.IsValid(name))
        {
            return Results.Json(new { error = $"name must be 1 to {Names.MaxLength} letters, digits or underscores" },
                statusCode: StatusCodes.Status400BadRequest);
        }
        var take = DefaultQueryLimit;
        if (limit is not null && (!int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out take) || take < 1))
        {
            return Results.Json(new { error = $"limit must be a whole number from 1 to {MaxQueryLimit}" },
                statusCode: StatusCodes.Status400BadRequest);
        }
        take = Math.Min(take, MaxQueryLimit);
        var events = await store.QueryEventsAsync(name, take, ct);
        return Results.Json(new { events });
    }

    private static async Task<IResult> PostCrashAsync(
        HttpContext context, IServiceStore store, ServerOptions options, ILogger<IngestLog> logger, CancellationToken ct)
    {
        var body = await BodyReader.ReadJsonAsync<CrashPayload>(context.Request, options.MaxCrashBodyBytes, ct);
        if (!body.Ok)
        {
            return Reject(context, logger, body.Status, body.Error!);
        }
        var error = CrashValidator.Validate(body.Value!, out var report);
        if (error is not null)
        {
            return Reject(context, logger, StatusCodes.Status400BadRequest, error);
        }
        var stored = await store.InsertCrashAsync(report!, ct);
        if (stored)
        {
            logger.LogInformation("Crash report stored (fatal: {Fatal}, scene {Scene}, version {Version})",
                report!.Fatal, report.Scene, report.Version);
        }
        return Results.Json(new { stored });
    }

    private static IResult Reject(HttpContext context, ILogger logger, int status, string reason)
    {
        logger.LogInformation("Rejected {Method} {Path} from {Client} with {Status}: {Reason}",
            context.Request.Method, context.Request.Path.Value, context.Connection.RemoteIpAddress, status, reason);
        if (status == StatusCodes.Status413PayloadTooLarge)
        {
            // The rest of an oversized body is not worth draining.
            context.Response.Headers.Connection = "close";
        }
        return Results.Json(new { error = reason }, statusCode: status);
    }

    /// <summary>Log category for analytics and crash intake.</summary>
    public sealed class IngestLog;
}
