namespace Game.Tests;

/// <summary>A game run hosted in this process (the tests, a tool) hands the process's log back as it found it.</summary>
public sealed class InProcessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-inprocess-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.MinimumLevel = LogLevel.Info;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("error")]
    [InlineData("warning")]
    public void A_quiet_run_leaves_the_log_level_of_its_host_as_it_was(string level)
    {
        Log.MinimumLevel = LogLevel.Info;

        Assert.Equal(0, global::App.Program.Run(["--headless", "--frames", "2", "--data-dir", _dir, "--log-level", level], new StringWriter(), new StringWriter()));

        // Tests that read info lines after a quiet run would otherwise miss them.
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);
    }
}
