namespace Game.Tests.tools;

/// <summary>
/// Re-records the first-run walks into tests/fixtures/frontend (a tool, not a check: it does nothing
/// unless PARKING_RECORD_WALKS names the devices, e.g. "keyboard,gamepad,mouse"):
/// `PARKING_RECORD_WALKS=keyboard,gamepad,mouse dotnet test tests/Game.Tests -c Release --filter WalkRecordingTool`.
/// Run it after a change of the course, level 1, a panel's timing or the advertisements' timing.
/// </summary>
public sealed class WalkRecordingTool : GameTestBase
{
    public static string FileFor(WalkDevice device) => device switch
    {
        WalkDevice.Mouse => "click-through.jsonl",
        WalkDevice.Keyboard => "click-through-keyboard.jsonl",
        _ => "click-through-gamepad.jsonl",
    };

    [Fact]
    public void Records_the_walks_named_in_PARKING_RECORD_WALKS()
    {
        var asked = Environment.GetEnvironmentVariable("PARKING_RECORD_WALKS");
        if (string.IsNullOrWhiteSpace(asked)) return;
        var folder = FixtureFolder();
        foreach (var name in asked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var device = Enum.Parse<WalkDevice>(name, ignoreCase: true);
            var data = Path.Combine(Path.GetTempPath(), "parking-walk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                Platform.UI.Screen.SetSize(1280, 720);
                LevelsManager.levelNumber = 1;
                LevelsManager.LevelNoMode2 = 1;
                CarSelection.currentIndex = 0;
                // Process-wide: the rating offer counts result panels per run, and each walk is a run of its own.
                RateUs.count = 0;
                var (lines, trace) = WalkRecorder.Record(device, data);
                File.WriteAllLines(Path.Combine(folder, FileFor(device)), lines);
                File.WriteAllText(Path.Combine(Path.GetTempPath(), "parking-walk-" + name + ".trace"), trace);
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
    }

    /// <summary>The source tree's tests/fixtures/frontend (found upwards from the test binaries).</summary>
    private static string FixtureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parking.sln"))) return Path.Combine(dir.FullName, "tests", "fixtures", "frontend");
        throw new DirectoryNotFoundException("no Parking.sln above " + AppContext.BaseDirectory);
    }

    public override void Dispose()
    {
        base.Dispose();
        Platform.UI.Screen.SetSize(1920, 1080);
    }
}
