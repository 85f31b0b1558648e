using Platform.Ads;

namespace Game.Tests;

/// <summary>An input script's header on a real headless run: its frame time, and the advertisements left to the script.</summary>
public sealed class ScriptHeaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-header-" + Guid.NewGuid().ToString("N"));

    public ScriptHeaderTests() => Directory.CreateDirectory(_dir);

    [Theory]
    // The splash's opening advertisement: closed by the headless viewer, or left on screen for the script to close.
    [InlineData("{\"dt\": 0.05}", null, 400, true)]
    [InlineData("{\"dt\": 0.05, \"closes_ads\": true}", null, 400, false)]
    [InlineData("{\"closes_ads\": false}", null, 1200, true)]
    // --dt wins over the recorded frame time.
    [InlineData("{\"dt\": 0.05}", "0.1", 200, true)]
    public void A_header_sets_the_frame_time_and_who_closes_the_advertisements(string header, string? dt, int frames, bool menuReached)
    {
        var script = Path.Combine(_dir, "walk.jsonl");
        File.WriteAllLines(script, new[] { header });
        var data = Path.Combine(_dir, "data");
        var args = new List<string> { "--headless", "--input", script, "--seconds", "20", "--data-dir", data };
        if (dt != null) args.AddRange(new[] { "--dt", dt });
        Assert.Equal(0, global::App.Program.Run(args.ToArray(), new StringWriter(), new StringWriter()));

        var log = File.ReadAllText(Path.Combine(data, "logs", "parking.log"));
        Assert.Contains("Ran " + frames + " frames", log);
        Assert.Equal(menuReached, log.Contains("Scene 1 loaded"));
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        Platform.UI.Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
