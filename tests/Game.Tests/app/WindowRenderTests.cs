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

    /// <summary>
    /// Level 1 in a window for five seconds at exactly 60 frames a second, standing or with the gas held from
    /// half a second: a car at rest (trembling on its springs by far less than a texel) draws no shadow map
    /// once the warm-up frames are over, while a driving one draws its own every frame.
    /// </summary>
    [Theory]
    [Trait("Category", "Integration")]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Shadow_maps_are_drawn_only_while_something_moves(bool driving)
    {
        if (!GameProcess.HasDisplay) return; // no display: nothing to draw on
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "gas.jsonl");
        File.WriteAllLines(script, driving ? ["{\"t\": 0.5, \"key\": \"W\", \"down\": true}"] : []);
        var stats = Path.Combine(_dir, "stats.json");
        var (code, _, errors) = await GameProcess.Run(
            ["--scene", "2", "--mode", "3", "--level", "1", "--seconds", "5", "--dt", "0.016666668", "--window", "640x360",
             "--input", script, "--stats", stats, "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(90));
        Assert.True(code == 0, errors);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var perFrame = doc.RootElement.GetProperty("shadowMapDrawsPerFrame").GetDouble();
        if (driving) Assert.InRange(perFrame, 0.99, 2.0);
        else Assert.Equal(0.0, perFrame);
    }
}
