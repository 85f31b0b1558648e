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
        if (!GameProcess.HasDisplay) return; // no display: nothing to draw on
        var (code, _, errors) = await GameProcess.Run(
            ["--scene", "2", "--mode", "3", "--level", "1", "--frames", "5", "--window", "640x360", "--data-dir", _dir], TimeSpan.FromSeconds(60));
        Assert.True(code == 0, errors);

        var log = File.ReadAllText(Path.Combine(_dir, "logs", "parking.log"));
        Assert.Contains("Scene 2 loaded", log);
        Assert.DoesNotContain("shader", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Shadow map framebuffer incomplete", log);
    }
}
