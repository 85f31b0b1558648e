/*
 * Checks which callers may use the admin endpoints, and that the token stays out of the logs. Each
 * test starts its own server on a temporary directory with a chosen token setup, sends a request,
 * and judges it by the status code. The table test also reads the config back, so a refusal that
 * still wrote the value would fail. AssertNoTokenLogged then scans the lines the server has logged
 * so far, so it has to run after the requests.
 */
using System.Net;

namespace Services.Server.Tests;

public sealed class AdminAuthTests
{
    /// <summary>
    /// Differs from both the configured token and the file token, so a search of the logs for it
    /// cannot match by accident.
    /// </summary>
    private const string Wrong = "not-the-token-91c2";

    /// <summary>
    /// With a token configured, a wrong one gives 403 and a missing one 401. With none configured
    /// the answer is 403 whatever is sent, even the token that would otherwise be right.
    /// </summary>
    [Theory]
    [InlineData(RunningServer.Token, RunningServer.Token, HttpStatusCode.OK)]
    [InlineData(RunningServer.Token, Wrong, HttpStatusCode.Forbidden)]
    [InlineData(RunningServer.Token, null, HttpStatusCode.Unauthorized)]
    [InlineData(null, RunningServer.Token, HttpStatusCode.Forbidden)]
    [InlineData(null, null, HttpStatusCode.Forbidden)]
    public async Task Put_IsAllowedOnlyWithTheConfiguredToken(string? configured, string? sent, HttpStatusCode expected)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path, configured);

        using var put = await server.PutConfigAsync("ShowAdAfterLevel", "7", sent);

        Assert.Equal(expected, put.StatusCode);
        var value = (await server.GetConfigAsync()).GetProperty("values").GetProperty("ShowAdAfterLevel").GetString();
        // The default is "1", so a refused PUT must leave "1" behind and only the accepted one
        // shows "7".
        Assert.Equal(expected == HttpStatusCode.OK ? "7" : "1", value);
        AssertNoTokenLogged(server, sent);
    }

    [Fact]
    public async Task NonBearerSchemeIsRefusedAndNotLogged()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/events");
        // The token itself is right and only the scheme is not Bearer, so the 401 can come only
        // from the scheme.
        request.Headers.TryAddWithoutValidation("Authorization", "Basic " + RunningServer.Token);

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        AssertNoTokenLogged(server, RunningServer.Token);
    }

    [Fact]
    public async Task TokenFile_TakesPrecedenceOverTheEnvironment()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, "admin.token");
        // The file ends in a newline but the request below sends the token without it, so the 200
        // also shows that the line end is not part of the token.
        await File.WriteAllTextAsync(file, "file-token-55\n");
        await using var server = await RunningServer.StartAsync(Path.Combine(dir.Path, "data"), RunningServer.Token, "--admin-token-file", file);

        // Sends the default token, the one the server was started with, which the file must
        // override rather than add to.
        using var withEnvironmentToken = await server.PutConfigAsync("SmartBannerPos", "1");
        using var withFileToken = await server.PutConfigAsync("SmartBannerPos", "2", "file-token-55");

        Assert.Equal(HttpStatusCode.Forbidden, withEnvironmentToken.StatusCode);
        Assert.Equal(HttpStatusCode.OK, withFileToken.StatusCode);
        AssertNoTokenLogged(server, "file-token-55");
    }

    [Fact]
    public async Task UnreadableTokenFile_DisablesAdminCalls()
    {
        using var dir = new TempDirectory();
        // A usable token is configured as well, and the PUT sends it. The 403 shows that a missing
        // file turns admin calls off instead of falling back to that token.
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, "--admin-token-file", Path.Combine(dir.Path, "missing.token"));

        using var put = await server.PutConfigAsync("SmartBannerPos", "1");

        Assert.Equal(HttpStatusCode.Forbidden, put.StatusCode);
    }

    private static void AssertNoTokenLogged(RunningServer server, string? token)
    {
        // Without this check an empty log would let the loop pass without having tested anything.
        Assert.NotEmpty(server.Logs.Lines);
        foreach (var line in server.Logs.Lines)
        {
            Assert.DoesNotContain(RunningServer.Token, line);
            if (token is not null)
            {
                Assert.DoesNotContain(token, line);
            }
        }
    }
}
