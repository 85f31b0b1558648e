/*
 * Limits how many requests each client address may make per time window and answers those over the
 * limit. Add registers the limiter with the numbers from ServerOptions, and OnRejectedAsync writes
 * the refusal. ServerHost runs forwarded-header handling before the limiter, so the address
 * counted is the one that step leaves on the connection.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Services.Server.Hosting;

/// <summary>Fixed-window limit per client address; rejected calls get 429, Retry-After and the wait in JSON.</summary>
public static class RateLimiting
{
    /// <summary>
    /// With the defaults, request 1001 within one second is refused at once, because nothing is
    /// queued. Connections without an address share one count under "unknown".
    /// </summary>
    public static void Add(IServiceCollection services, ServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            // Needed because the framework's default for a rejected call is 503.
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Behind a load balancer this must be the forwarded client address (with trusted proxies configured).
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.RateLimitRequests,
                        Window = options.RateLimitWindow,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
            limiter.OnRejected = OnRejectedAsync;
        });
    }

    private static async ValueTask OnRejectedAsync(OnRejectedContext rejected, CancellationToken ct)
    {
        // Rounds up so the client does not return before the window ends: 2.4 s becomes 3, and 0
        // becomes 1. Without a wait on the lease, 1 is used.
        var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
            ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
            : 1;
        var response = rejected.HttpContext.Response;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        rejected.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>()
            .CreateLogger(typeof(RateLimiting))
            .LogDebug("Throttled {Client} for {Seconds} s", rejected.HttpContext.Connection.RemoteIpAddress, seconds);
        await response.WriteAsJsonAsync(new { error = "too many requests", retryAfterSeconds = seconds }, ct);
    }
}
