/*
 * Plays timed keyboard and pointer scripts through headless runs of the gameplay scene to show
 * that time in a script goes on while the game is paused. If it stopped with the game, the event
 * that resumes play would never come due and the run would not reach its --seconds limit. One test
 * reads the pause from the time scale in the telemetry, the other from messages in the game's log
 * file.
 */
using System.Text.Json;

namespace Game.Tests;

/// <summary>Scripts and run limits count the unscaled clock, so a scripted run can pause, wait and resume.</summary>
public sealed class RunClockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-clock-" + Guid.NewGuid().ToString("N"));

    public RunClockTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Platform.UI.Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_script_pauses_with_Escape_and_resumes_and_the_paused_run_still_ends_on_time()
    {
        var script = Path.Combine(_dir, "pause.jsonl");
        // Escape is released before it is pressed again, so the second press counts as a new one.
        // The pause should cover 1 s to 2 s of a 3 s run, with W held down throughout.
        File.WriteAllLines(script, new[]
        {
            "{\"t\": 0.5, \"key\": \"W\", \"down\": true}",
            "{\"t\": 1, \"key\": \"Escape\", \"down\": true}", "{\"t\": 1.1, \"key\": \"Escape\", \"down\": false}",
            "{\"t\": 2, \"key\": \"Escape\", \"down\": true}", "{\"t\": 2.1, \"key\": \"Escape\", \"down\": false}",
        });
        var trace = Path.Combine(_dir, "trace.jsonl");
        var code = global::App.Program.Run(
            ["--headless", "--scene", "2", "--mode", "3", "--level", "3", "--seconds", "3", "--input", script, "--telemetry", trace,
             "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);

        // The first line of the trace is left out, as the loop needs t and timeScale on each line
        // it reads.
        var lines = File.ReadAllLines(trace)[1..];
        var paused = new List<double>();
        double lastT = 0;
        // Starts at a value that is neither paused nor running, so a trace without samples cannot
        // pass the final check.
        float lastScale = -1;
        foreach (var line in lines)
        {
            var e = JsonDocument.Parse(line).RootElement;
            lastT = e.GetProperty("t").GetDouble();
            lastScale = e.GetProperty("timeScale").GetSingle();
            if (lastScale == 0f) paused.Add(lastT);
        }
        // Paused from the first Escape to the second, on the run clock; the run ends at 3 s all the same.
        Assert.NotEmpty(paused);
        Assert.InRange(paused[0], 0.99, 1.05);
        // The last paused sample may fall a little before the second Escape at 2 s or just after
        // it, hence a range on both sides.
        Assert.InRange(paused[^1], 1.95, 2.02);
        Assert.InRange(lastT, 2.95, 3.01);
        // The last sample is back at normal speed, so the run ended after resuming and not while
        // still paused.
        Assert.Equal(1f, lastScale);
    }

    [Fact]
    public void The_pause_button_and_the_resume_button_work_with_the_pointer()
    {
        var script = Path.Combine(_dir, "click.jsonl");
        // 1280x720: the pause button sits top right, the resume button right of the pause panel's centre.
        File.WriteAllLines(script, new[]
        {
            "{\"t\": 1, \"pointer\": \"down\", \"x\": 1220, \"y\": 60}", "{\"t\": 1.05, \"pointer\": \"up\", \"x\": 1220, \"y\": 60}",
            "{\"t\": 2, \"pointer\": \"down\", \"x\": 820, \"y\": 473}", "{\"t\": 2.05, \"pointer\": \"up\", \"x\": 820, \"y\": 473}",
        });
        var data = Path.Combine(_dir, "data");
        // The script's coordinates are pixels in a 1280x720 window, so --window has to match them:
        // x 1220 is 60 from the right edge, and y 60 is counted from the top.
        Assert.Equal(0, global::App.Program.Run(
            ["--headless", "--scene", "2", "--mode", "3", "--level", "3", "--window", "1280x720", "--seconds", "3", "--input", script, "--data-dir", data],
            new StringWriter(), new StringWriter()));
        var log = File.ReadAllText(Path.Combine(data, "logs", "parking.log"));
        Assert.Contains("Game paused", log);
        Assert.Contains("Game resumed", log);
        // The order is checked only after both messages are known to be there: IndexOf gives -1
        // for a missing one, and a missing "Game paused" would then pass as coming first.
        Assert.True(log.IndexOf("Game paused", StringComparison.Ordinal) < log.IndexOf("Game resumed", StringComparison.Ordinal));
    }
}
