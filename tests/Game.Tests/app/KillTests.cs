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
    [Trait("Category", "Integration")]
    public void Killing_the_game_after_a_flush_loses_nothing()
    {
        // No frame limit: the game runs until it is killed. --mode is stored and flushed at start-up,
        // the first-run defaults when the first scene is created.
        using var process = GameProcess.Start(["--headless", "--data-dir", _dir, "--mode", "3", "--scene", "2"]);
        // Drained so a chatty error stream cannot fill its pipe and stall the game before the scene loads.
        _ = process.StandardError.ReadToEndAsync();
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
