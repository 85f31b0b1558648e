/*
 * Passes output options that cannot be honoured to a headless run and checks that it is refused
 * with exit code 2 and a readable message. The data folder is deliberately not created beforehand,
 * so its absence afterwards shows that the run never began. An --at time beyond the end is handled
 * differently: it only warns, and the run exits with 0.
 */
namespace Game.Tests;

/// <summary>--ui-dump, --screenshot and --at are checked before the run starts.</summary>
public sealed class OutputCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-outputs-" + Guid.NewGuid().ToString("N"));

    public OutputCheckTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Platform.UI.Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("--ui-dump", "missing/ui.json", "--at", "1", "does not exist")]
    [InlineData("--screenshot", "missing/shot.png", "--at", "1", "does not exist")]
    [InlineData("--ui-dump", ".", "--at", "1", "is a folder")]
    [InlineData("--at", "1", "--dt", "0.02", "--at needs --ui-dump or --screenshot")]
    // Written at the end of the run: refused before it instead of failing after it.
    [InlineData("--stats", "/proc/stats.json", "--dt", "0.02", "is not writable")]
    [InlineData("--stats", ".", "--dt", "0.02", "is a folder")]
    public void A_bad_output_is_refused_with_exit_2_before_the_run(string o1, string v1, string o2, string v2, string message)
    {
        // File values are placed under the test folder, while a plain value such as "1" is passed
        // unchanged. Path.Combine drops its first part when the second is rooted, so
        // /proc/stats.json stays as it is.
        var value = v1.Contains('/') || v1 == "." ? Path.Combine(_dir, v1) : v1;
        var data = Path.Combine(_dir, "data");
        var stderr = new StringWriter();
        var code = global::App.Program.Run(["--headless", "--frames", "2", o1, value, o2, v2, "--data-dir", data], new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
        Assert.False(Directory.Exists(data), "the run must not start");
    }

    [Fact]
    public void An_at_after_the_end_warns_and_the_run_still_ends_normally()
    {
        var stderr = new StringWriter();
        // Three frames end long before 5 s, so the moment of the dump never comes and no file is
        // written.
        var code = global::App.Program.Run(
            ["--headless", "--frames", "3", "--ui-dump", Path.Combine(_dir, "ui.json"), "--at", "5", "--data-dir", Path.Combine(_dir, "data")],
            new StringWriter(), stderr);
        Assert.Equal(0, code);
        Assert.Contains("is after the run ends", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(_dir, "ui.json")));
    }
}
