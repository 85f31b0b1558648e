using System.Diagnostics;

namespace Game.Tests.app;

/// <summary>The `parking` command of the test binaries run in a child process, killed if it outlives its time.</summary>
public static class GameProcess
{
    /// <summary>Runs the game with <paramref name="args"/> and returns its exit code and what it wrote.</summary>
    public static async Task<(int Code, string Output, string Errors)> Run(IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A hung game must not outlive the test run.
            process.Kill(true);
            throw;
        }
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>Starts the game with <paramref name="args"/>, its output and errors redirected; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "parking.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>True where a display is there to open windows on.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
