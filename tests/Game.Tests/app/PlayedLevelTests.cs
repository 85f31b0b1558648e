namespace Game.Tests;

/// <summary>A whole level played from the command line with the keyboard, headless: parked, finished, rewarded, stored.</summary>
public sealed class PlayedLevelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-played-" + Guid.NewGuid().ToString("N"));

    public PlayedLevelTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Platform.UI.Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Keys_that_park_in_the_slot_and_drive_on_to_the_finish_earn_1600_coins_and_3_stars()
    {
        // A fixed copy of the level the key timings were found on, so reworking the shipped level 1 cannot break this.
        var level = Path.Combine(_dir, "level.json");
        File.WriteAllText(level, ParkAndFinishLevel.Json);
        var script = Path.Combine(_dir, "park.jsonl");
        // W to the slot, S to stop inside its lines, then W on to the finish (found for the default car and frame time).
        File.WriteAllLines(script, new[]
        {
            "{\"t\": 0.5, \"key\": \"W\", \"down\": true}",
            "{\"t\": 6.6, \"key\": \"W\", \"down\": false}", "{\"t\": 6.6, \"key\": \"S\", \"down\": true}",
            "{\"t\": 10, \"key\": \"S\", \"down\": false}", "{\"t\": 10, \"key\": \"W\", \"down\": true}",
        });
        var data = Path.Combine(_dir, "data");
        var trace = Path.Combine(_dir, "trace.jsonl");
        Assert.Equal(0, global::App.Program.Run(
            ["--headless", "--scene", "2", "--mode", "3", "--level", "1", "--level-file", level, "--seconds", "26", "--input", script, "--telemetry", trace,
             "--data-dir", data],
            new StringWriter(), new StringWriter()));

        var log = File.ReadAllText(Path.Combine(data, "logs", "parking.log"));
        Assert.Contains("Level Complete", log);
        Assert.Contains("UIManager.ShowComplete(3)", log);
        Assert.Contains("Level: 1, Stars: 3, Coins: 1600", log);
        Assert.Contains("\"complete\"", File.ReadAllText(trace));

        var prefs = new StringWriter();
        Assert.Equal(0, global::App.Program.Run(["prefs", "list", "--data-dir", data], prefs, new StringWriter()));
        var listed = prefs.ToString();
        Assert.Contains("coins = 1600", listed);
        Assert.Contains("stars_level_modern_1 = 3", listed);
    }
}
