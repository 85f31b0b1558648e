using System.Diagnostics;

namespace Game.Tests.app;

/// <summary>Starting in a real window (the test display): the start-up timeline and the font baked once into the data folder.</summary>
public sealed class WindowStartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    [Trait("Category", "Integration")]
    public async Task The_font_is_baked_on_the_first_start_and_read_back_on_the_next_and_the_start_is_logged_in_order()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no display: nothing to draw on
        await RunGame("--scene", "1", "--frames", "3", "--window", "640x360");
        var fonts = Path.Combine(_dir, "cache", "fonts");
        var atlas = Assert.Single(Directory.GetFiles(fonts));
        var baked = File.GetLastWriteTimeUtc(atlas);
        File.Delete(Path.Combine(_dir, "logs", "parking.log"));

        await RunGame("--scene", "1", "--frames", "3", "--window", "640x360");
        Assert.Equal(atlas, Assert.Single(Directory.GetFiles(fonts)));
        Assert.Equal(baked, File.GetLastWriteTimeUtc(atlas)); // read, not baked and written again

        var log = File.ReadAllText(Path.Combine(_dir, "logs", "parking.log"));
        Assert.DoesNotContain("font", log.Replace("Start-up:", ""), StringComparison.OrdinalIgnoreCase);
        var line = Assert.Single(log.Split('\n'), l => l.Contains("Start-up: "));
        var marks = line[(line.IndexOf("Start-up: ", StringComparison.Ordinal) + 10)..].Split(", ");
        var names = marks.Select(m => m[..m.LastIndexOf(' ', m.Length - 4)]).ToArray();
        var times = marks.Select(m => double.Parse(m.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        foreach (var expected in new[] { "main", "store", "window", "scene", "first frame" }) Assert.Contains(expected, names);
        Assert.Equal("first frame", names[^1]);
        Assert.True(names.ToList().IndexOf("window") < names.ToList().IndexOf("scene"));
        Assert.Equal(times.OrderBy(t => t), times);
    }

    private async Task RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "parking.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { game, "--data-dir", _dir, "--log-level", "info" }.Concat(args)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        await Task.WhenAll(output, errors);
        Assert.Equal(0, process.ExitCode);
    }
}
