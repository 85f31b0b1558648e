using System.Net.Http.Headers;

namespace Platform.Services;

internal static class RetryAfter
{
    /// <summary>The wait a 429 asks for (seconds or a date), capped at an hour; <paramref name="fallback"/> when absent.</summary>
    public static TimeSpan From(RetryConditionHeaderValue? header, DateTime nowUtc, TimeSpan fallback)
    {
        TimeSpan wait;
        if (header?.Delta is { } delta) wait = delta;
        else if (header?.Date is { } date) wait = date.UtcDateTime - nowUtc;
        else wait = fallback;
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        return wait > TimeSpan.FromHours(1) ? TimeSpan.FromHours(1) : wait;
    }
}
