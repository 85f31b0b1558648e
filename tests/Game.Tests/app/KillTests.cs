using System.Diagnostics;

namespace Game.Tests.app;

/// <summary>Runs the real game in a child process and kills it outright.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Killing_the_game_after_a_flush_loses_nothing()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "parking.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No frame limit: the game runs until it is killed. --mode is stored and flushed at start-up,
        // the first-run defaults when the first scene is created.
        foreach (var a in new[] { game, "--headless", "--data-dir", _dir, "--mode", "3", "--scene", "2" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var loaded = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!loaded && DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null) break;
            loaded = line.Contains("Scene 2 loaded", StringComparison.Ordinal);
        }
        Assert.True(loaded, "the game did not reach the gameplay scene");
        process.Kill(entireProcessTree: true);
        process.WaitForExit();

        var output = new StringWriter();
        Assert.Equal(0, App.Program.Run(new[] { "prefs", "list", "--data-dir", _dir }, output, new StringWriter()));
        var list = output.ToString();
        Assert.Contains("ModeKey = 3", list);
        Assert.Contains("defaultValues = 1", list);
        Assert.Contains("music = 1", list);
    }
}
