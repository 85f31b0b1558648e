/*
 * Runs the program's entry point in-process on a temporary data directory. A two-second headless
 * start records events, and a second run with the analytics list command reads them from the same
 * directory, which proves they outlive the first run. The other test checks that an unusable
 * services address ends with exit code 2.
 */
namespace Game.Tests;

public sealed class AnalyticsListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a directory of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-list-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_start_up_records_game_launched_and_the_list_shows_it_newest_last()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, global::App.Program.Run(["--headless", "--seconds", "2", "--data-dir", _dir], stdout, stderr));
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "parking.log"));
        Assert.Contains("Services: embedded", log);
        Assert.Contains("Cloudrig record defaults:", log);
        Assert.Contains("Adapter: HouseAds.BannerAdapter is initialized.", log);

        var list = new StringWriter();
        Assert.Equal(0, global::App.Program.Run(["analytics", "list", "--data-dir", _dir], list, stderr));
        var lines = list.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var launched = Array.FindIndex(lines, l => l.EndsWith("V_140_GameLaunched", StringComparison.Ordinal));
        Assert.True(launched >= 0, list.ToString());
        Assert.Contains("local", lines[launched]);
        // A higher index means a later line, so this checks the order; a missing event gives -1
        // and fails as well.
        Assert.True(Array.FindIndex(lines, l => l.EndsWith("V_140_SplashInterstitial_ads_loaded", StringComparison.Ordinal)) > launched);
    }

    [Fact]
    public void A_bad_services_address_is_a_usage_error()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, global::App.Program.Run(["--headless", "--services", "http://user:pw@host/", "--data-dir", _dir], new StringWriter(), stderr));
        Assert.Contains("--services", stderr.ToString());
        // The address contains a password, and the message must name the option without repeating
        // it.
        Assert.DoesNotContain("pw@", stderr.ToString());
    }
}
