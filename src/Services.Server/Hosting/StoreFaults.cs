using System.Globalization;
using Services.Server.Storage;

namespace Services.Server.Hosting;

/// <summary>
/// Turns a storage refusal (full disk, read-only, database down) into 503 with Retry-After, and
/// logs it once a minute with a count rather than once per request: under a full disk every
/// request fails the same way and a line each would drown the log.
/// </summary>
public sealed class StoreFaults(ILogger<StoreFaults> logger, TimeProvider clock)
{
    /// <summary>Seconds a client is asked to wait before retrying.</summary>
    public const int RetryAfterSeconds = 5;

    /// <summary>Least time between two log lines about storage faults.</summary>
    public static readonly TimeSpan LogInterval = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private DateTimeOffset _lastLogged = DateTimeOffset.MinValue;
    private int _unlogged;

    public RequestDelegate Wrap(RequestDelegate next) => async context =>
    {
        try
        {
            await next(context);
        }
        catch (StoreUnavailableException e) when (!context.Response.HasStarted)
        {
            Report(e.Message);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new { error = "storage is unavailable; retry later", retryAfterSeconds = RetryAfterSeconds });
        }
    };

    /// <summary>Counts one refused request; logs at most once a minute.</summary>
    public void Report(string reason)
    {
        int skipped;
        lock (_gate)
        {
            var now = clock.GetUtcNow();
            if (now - _lastLogged < LogInterval)
            {
                _unlogged++;
                return;
            }
            _lastLogged = now;
            skipped = _unlogged;
            _unlogged = 0;
        }
        if (skipped == 0)
        {
            logger.LogError("Storage unavailable ({Reason}); answering 503, next report in a minute at the earliest", reason);
        }
        else
        {
            logger.LogError("Storage unavailable ({Reason}); {Count} more requests answered 503 since the last report", reason, skipped);
        }
    }
}
