/*
 * Runs a server build as a child process and controls its life for ClusterRun. FindServerDll and
 * FreePort supply the constructor's arguments; StartAsync launches the process and returns once it
 * answers over HTTP. Kill may be followed by another StartAsync on the same instance, which reuses
 * its port and store. Dispose ends whatever is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>One services server as its own OS process on a fixed local port, so it can be killed (SIGKILL) and started again.</summary>
internal sealed class ServerProcess(string serverDll, int port, string store) : IDisposable
{
    /// <summary>
    /// Null until the first start. Each start puts a new handle here, so Kill and Dispose act on
    /// the latest process.
    /// </summary>
    private Process? _process;

    public int Port { get; } = port;

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public static int FreePort()
    {
        // Port 0 makes the system pick a free port. The listener closes on return so that the
        // server can bind the number; nothing holds the port in between.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>The server build next to this one in the repository (bench builds it as a project reference).</summary>
    public static string FindServerDll()
    {
        // The server is taken from the same configuration as the bench, judged by the output path;
        // a path without /Debug/ counts as Release.
        var configuration = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        // Walks up from the bench's output directory to the one holding the solution file, from
        // which the server's path is built.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Parking.sln")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Services.Server", "bin", configuration, "net10.0", "Services.Server.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
                throw new FileNotFoundException("build the server first: dotnet build -c " + configuration + " src/Services.Server", dll);
            }
        }
        throw new DirectoryNotFoundException("run the bench from inside the repository");
    }

    public async Task StartAsync()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in (string[])[serverDll, "--urls", Address.ToString().TrimEnd('/'), "--store", store,
            "--rate-limit-requests", "1000000", "--data", Path.Combine(Path.GetTempPath(), "parking-cluster-unused")])
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["DOTNET_gcServer"] = "1";
        _process = Process.Start(info)!;
        // Standard output is read and dropped. Left unread, the redirected pipe could fill up and
        // block the server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                Console.Error.WriteLine($"[server :{Port}] {line}");
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = Stopwatch.GetTimestamp() + 30 * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < deadline)
        {
            // A server that dies during startup is reported at once with its exit code, without
            // using up the 30 s.
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"server on port {Port} exited with code {_process.ExitCode}");
            }
            try
            {
                using var response = await http.GetAsync(new Uri(Address, "generate_204"));
                // Only a 204 counts as ready; another status, a refused connection or a 1 s
                // timeout leads to another try after 50 ms.
                if (response.StatusCode == HttpStatusCode.NoContent)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"server on port {Port} did not answer within 30 s");
    }

    /// <summary>SIGKILL: no shutdown, no flush, open transactions abandoned.</summary>
    public void Kill()
    {
        _process?.Kill(entireProcessTree: true);
        // Kill only requests the end. Waiting makes sure the process is gone before a restart
        // binds the same port.
        _process?.WaitForExit();
    }

    public void Dispose()
    {
        // The pattern also covers a server that was never started, as when an earlier one failed,
        // and one that has already exited; then only the handle, if there is one, is released.
        if (_process is { HasExited: false })
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process?.Dispose();
    }
}
