/*
 * Checks the connectivity probe, which answers 204 with no body, and the request limit that
 * applies to it. The limit test starts the server with a small allowance, uses it up on the probe,
 * and expects the next request to be told how long to wait.
 */
using System.Net;
using System.Text.Json;

namespace Services.Server.Tests;

public sealed class ConnectivityAndLimitTests
{
    [Fact]
    public async Task Generate204_AnswersNoContent()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var response = await server.Client.GetAsync("/generate_204");

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task OverTheLimit_Gets429WithRetryAfter()
    {
        using var dir = new TempDirectory();
        // A window far longer than the test, so it cannot roll over between the calls.
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token,
            "--rate-limit-requests", "3", "--rate-limit-window-seconds", "3600");

        // Three calls use up the allowance of 3. The fourth goes to another path and is still
        // refused, so the count is shared between endpoints and not kept per path.
        for (var i = 0; i < 3; i++)
        {
            using var allowed = await server.Client.GetAsync("/generate_204");
            Assert.Equal(HttpStatusCode.NoContent, allowed.StatusCode);
        }
        using var throttled = await server.Client.PostAsync("/v1/events", EventBodies.Json(EventBodies.Valid("late")));

        Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
        var retryAfter = throttled.Headers.RetryAfter!.Delta!.Value;
        // The wait is at least one second, so a client is not told to retry at once, and at most
        // the whole window of 3600.
        Assert.InRange(retryAfter.TotalSeconds, 1, 3600);
        var body = JsonDocument.Parse(await throttled.Content.ReadAsStringAsync()).RootElement;
        // The body repeats the wait from the header, and the two must agree for clients that read
        // only one of them.
        Assert.Equal(retryAfter.TotalSeconds, body.GetProperty("retryAfterSeconds").GetInt32());
    }
}
