/*
 * Runs the game headless inside the test process through App.Program.Run and checks how an input
 * script, a recording and a UI dump show in the exit code, the error text and the files written.
 * Each test first writes its script into the temporary folder made for its own instance, then
 * passes a data folder below it. The two tests with bad scripts also redirect Console.Error, which
 * the whole process shares, so they put it back in a finally block.
 */
using System.Text.Json;

namespace Game.Tests;

/// <summary>--input, --record and --ui-dump on a real (headless) game run.</summary>
public sealed class DeviceOptionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-devices-" + Guid.NewGuid().ToString("N"));

    public DeviceOptionsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The screen size is static, and one test runs with --window 1280x720, so 1920x1080 is put
        // back for whatever runs next in this process.
        Platform.UI.Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_bad_input_script_names_file_and_line_and_exits_2()
    {
        var script = Path.Combine(_dir, "bad.jsonl");
        // The first line is valid and the second misspells "down", so the expected position 2
        // shows that lines are counted from 1.
        File.WriteAllLines(script, new[] { "{\"t\": 0.5, \"key\": \"W\", \"down\": true}", "{\"t\": 1, \"key\": \"W\", \"dwon\": false}" });
        var stderr = new StringWriter();
        var saved = Console.Error;
        // Console.Error and the writer passed to Run are the same object, so the message is found
        // whichever of the two it is written to.
        Console.SetError(stderr);
        try
        {
            Assert.Equal(2, global::App.Program.Run(["--headless", "--input", script, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("bad.jsonl:2: unknown key \"dwon\"", stderr.ToString());
    }

    [Theory]
    [InlineData("usable")]
    [InlineData("unwritable")]
    [InlineData("in use")]
    public void A_bad_input_script_is_reported_before_what_else_stops_the_start_and_leaves_the_store_unlocked(string folder)
    {
        var script = Path.Combine(_dir, "bad.jsonl");
        File.WriteAllLines(script, new[] { "{\"t\": 0.5, \"key\": \"Warp\", \"down\": true}" });
        var data = Path.Combine(_dir, "data");
        if (folder == "unwritable")
        {
            // A plain file takes the place of the parent folder, so no data folder can be created
            // beneath it.
            File.WriteAllText(Path.Combine(_dir, "taken"), "");
            data = Path.Combine(_dir, "taken", "data");
        }
        // Held until the test ends, so the run meets a store that is already open; in the other
        // cases this is null, which using ignores.
        using var held = folder == "in use" ? Platform.Storage.PlayerStore.Open(data) : null;
        var stderr = new StringWriter();
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            Assert.Equal(2, global::App.Program.Run(["--headless", "--scene", "2", "--input", script, "--data-dir", data], new StringWriter(), stderr));
        }
        finally
        {
            Console.SetError(saved);
        }
        // Single also proves that the folder's own problem is not reported next to the script's.
        var message = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("bad input script", message);
        Assert.Contains("bad.jsonl:1: unknown key name \"Warp\"", message);
        if (folder == "usable")
        {
            // Opening the store again would throw if the refused run still held its lock. The
            // other two cases cannot be probed this way: one folder cannot exist, the other is
            // held by this test.
            using var reopened = Platform.Storage.PlayerStore.Open(data);
        }
    }

    [Fact]
    public void Scripted_gameplay_run_records_its_input_and_dumps_the_control_canvas()
    {
        var script = Path.Combine(_dir, "drive.jsonl");
        File.WriteAllLines(script, new[] { "{\"t\": 0.2, \"key\": \"W\", \"down\": true}" });
        var dump = Path.Combine(_dir, "ui.json");
        var record = Path.Combine(_dir, "rec.jsonl");
        var code = global::App.Program.Run(
            ["--headless", "--scene", "2", "--mode", "3", "--level", "1", "--seconds", "1.2", "--window", "1280x720",
             "--input", script, "--record", record, "--ui-dump", dump, "--at", "1", "--data-dir", Path.Combine(_dir, "data")],
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement? gas = null;
        // The canvas dump is a flat array, so the pedal is found by its full path; gas stays null
        // if no entry has it.
        foreach (var e in doc.RootElement.EnumerateArray())
            if (e.GetProperty("path").GetString() == "GamePlayCanvas/staticBtn/GasPedal") gas = e;
        Assert.NotNull(gas);
        var rect = gas!.Value.GetProperty("rect");
        // Precision 0 compares rounded values: 1120.3 would pass, 1120.6 would not.
        Assert.Equal(1120, rect[0].GetDouble(), 0);
        Assert.Equal(120, rect[2].GetDouble(), 0);
        Assert.True(gas.Value.GetProperty("active").GetBoolean());
        Assert.True(gas.Value.GetProperty("interactable").GetBoolean());

        var recorded = File.ReadAllText(record);
        Assert.Contains("\"key\": \"W\", \"down\": true", recorded);
    }
}
