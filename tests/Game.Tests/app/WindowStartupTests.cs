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
        if (!GameProcess.HasDisplay) return; // no display: nothing to draw on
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
        foreach (var expected in new[] { "main", "store", "window", "scene", "render", "first frame" }) Assert.Contains(expected, names);
        Assert.Equal("first frame", names[^1]);
        // The scene is built while the window opens; the first draw waits for both.
        Assert.True(names.ToList().IndexOf("render") > Math.Max(names.ToList().IndexOf("window"), names.ToList().IndexOf("scene")));
        Assert.Equal(times.OrderBy(t => t), times);
    }

    [Fact]
    [Trait("Category", "Integration")]
    public async Task A_cached_atlas_whose_pixel_format_does_not_fit_its_pixels_is_baked_afresh()
    {
        if (!GameProcess.HasDisplay) return; // no display: nothing to draw on
        await RunGame("--scene", "1", "--frames", "2", "--window", "640x360");
        var atlas = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "cache", "fonts")));
        var bytes = File.ReadAllBytes(atlas);
        var format = BitConverter.ToInt32(bytes, FormatOffset);
        // Four bytes a pixel where the file holds two: uploading it would read past the pixels.
        BitConverter.GetBytes(7).CopyTo(bytes, FormatOffset);
        File.WriteAllBytes(atlas, bytes);

        await RunGame("--scene", "1", "--frames", "2", "--window", "640x360");
        Assert.Equal(format, BitConverter.ToInt32(File.ReadAllBytes(atlas), FormatOffset));
    }

    /// <summary>Where a cache file keeps its pixel format: after the magic, size, padding, glyph count, width and height.</summary>
    private const int FormatOffset = 6 * sizeof(int);

    private async Task RunGame(params string[] args)
    {
        var (code, _, errors) = await GameProcess.Run(new[] { "--data-dir", _dir, "--log-level", "info" }.Concat(args), TimeSpan.FromSeconds(60));
        Assert.True(code == 0, errors);
    }
}
