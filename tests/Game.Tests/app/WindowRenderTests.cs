using System.Diagnostics;

namespace Game.Tests.app;

/// <summary>The game in a real window (the test display): the scene shaders, instanced ones included, compile and draw.</summary>
public sealed class WindowRenderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    [Trait("Category", "Integration")]
    public async Task A_windowed_level_draws_with_instanced_shaders_and_no_renderer_warnings()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no display: nothing to draw on
        var game = Path.Combine(AppContext.BaseDirectory, "parking.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { game, "--scene", "2", "--mode", "3", "--level", "1", "--frames", "5", "--window", "640x360", "--data-dir", _dir })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        await Task.WhenAll(output, errors);
        Assert.Equal(0, process.ExitCode);

        var log = File.ReadAllText(Path.Combine(_dir, "logs", "parking.log"));
        Assert.Contains("Scene 2 loaded", log);
        Assert.DoesNotContain("shader", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Shadow map framebuffer incomplete", log);
    }
}
