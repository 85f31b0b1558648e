using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Services.Server.Tests;

[Trait("Category", "Integration")]
public sealed class SlowAndForwardedClientTests
{
    [Fact]
    public async Task SlowBody_Gets408_AndIsOneInfoLineWithoutAStack()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token, builder =>
            builder.WebHost.ConfigureKestrel(kestrel =>
                kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 1000, gracePeriod: TimeSpan.FromSeconds(1.5))));
        using var socket = new TcpClient();
        await socket.ConnectAsync(server.Address.Host, server.Address.Port);
        var stream = socket.GetStream();
        var head = "POST /v1/events HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n{\"events\":[";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(20));

        // Then nothing more: Kestrel gives up on the body once the grace period has passed.
        var answer = await new StreamReader(stream).ReadLineAsync(guard.Token);

        Assert.StartsWith("HTTP/1.1 408", answer);
        // The rejection line itself: the start-up line names the data folder, whose random name may hold "408".
        var lines = server.Logs.Lines.Where(line => line.Contains("with 408")).ToList();
        Assert.Single(lines);
        Assert.Contains("too slowly", lines[0]);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("BadHttpRequestException") || line.Contains("   at "));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ForwardedClientAddress_IsBelievedOnlyFromAConfiguredProxy(bool trusted)
    {
        using var dir = new TempDirectory();
        string[] proxies = trusted ? ["--trusted-proxies", "127.0.0.1,::1"] : [];
        await using var server = await RunningServer.StartAsync(dir.Path, RunningServer.Token,
            ["--rate-limit-requests", "1", "--rate-limit-window-seconds", "3600", .. proxies]);

        async Task<HttpStatusCode> From(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/generate_204");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.NoContent, await From("203.0.113.5"));
        // Another player behind the same proxy has a budget of their own only when the proxy is trusted.
        Assert.Equal(trusted ? HttpStatusCode.NoContent : HttpStatusCode.TooManyRequests, await From("203.0.113.6"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await From("203.0.113.5"));
    }
}
