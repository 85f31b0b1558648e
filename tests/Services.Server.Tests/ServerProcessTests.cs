using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Services.Server.Tests;

/// <summary>The server as separate OS processes on one PostgreSQL, as deployed behind a load balancer.</summary>
[Trait("Category", "Integration")]
public sealed class ServerProcessTests
{
    [PostgresFact]
    public async Task ChangeThroughProcess1_ReachesAStreamClientOfProcess3_WithinASecond()
    {
        using var dir = new TempDirectory();
        var store = TestDatabase.StoreFor(dir.Path);
        using var one = await ServerProcess.StartAsync(store);
        using var two = await ServerProcess.StartAsync(store);
        using var three = await ServerProcess.StartAsync(store);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var streamClient = new HttpClient { BaseAddress = three.Address };
        using var streamResponse = await streamClient.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/v1/config/stream"),
            HttpCompletionOption.ResponseHeadersRead, guard.Token);
        var stream = new SseReader(new StreamReader(await streamResponse.Content.ReadAsStreamAsync(guard.Token)));
        Assert.Equal([": connected"], await stream.NextBlockAsync(guard.Token));

        using var admin = new HttpClient { BaseAddress = one.Address };
        admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
        using var put = await admin.PutAsync("/v1/config/ShowAdAfterLevel", new StringContent("9"), guard.Token);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        using var oneSecond = CancellationTokenSource.CreateLinkedTokenSource(guard.Token);
        oneSecond.CancelAfter(TimeSpan.FromSeconds(1));

        Assert.Equal(["event: config", "id: 2", "data: {\"version\":2,\"keys\":[\"ShowAdAfterLevel\"]}"], await stream.NextBlockAsync(oneSecond.Token));
    }

    /// <summary>One server process from the build next to the tests, on a free loopback port.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        public static async Task<ServerProcess> StartAsync(string store)
        {
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            var address = new Uri($"http://127.0.0.1:{port}/");
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Services.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--store", store])
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["PARKING_ADMIN_TOKEN"] = RunningServer.Token;
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new ServerProcess(process, address);
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
            for (var attempt = 0; attempt < 300; attempt++)
            {
                Assert.False(process.HasExited, "the server process exited with " + (process.HasExited ? process.ExitCode : 0));
                try
                {
                    using var ready = await http.GetAsync("/generate_204");
                    if (ready.StatusCode == HttpStatusCode.NoContent)
                    {
                        return server;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Not listening yet.
                }
                await Task.Delay(100);
            }
            server.Dispose();
            throw new TimeoutException("the server process did not answer");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }
}
