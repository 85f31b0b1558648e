/*
 * Tests the disk cache for baked font atlases against real files in a temporary folder. Each test
 * gets its own folder with a small dummy font, asks PathFor for a cache path, and then writes and
 * reads a sample atlas there. The tests cover the round trip, damaged files, what the path depends
 * on, and the removal of outdated atlases. Dispose deletes the folder with everything in it.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class FontAtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the fresh GUID keeps cases from seeing
    /// each other's cache files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-fontcache-" + Guid.NewGuid().ToString("N"));
    private readonly string _font;

    public FontAtlasCacheTests()
    {
        Directory.CreateDirectory(_dir);
        _font = Path.Combine(_dir, "Probe.ttf");
        // Not a real font: the tests need only a file that exists and can be changed.
        File.WriteAllBytes(_font, new byte[] { 1, 2, 3 });
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The arrays must agree in length: three codepoints, three entries in each metric array and
    /// four floats per glyph in Rects. The negative offset and the 60.5 width would expose a lost
    /// sign or fraction. The pixel bytes run from 0 to 105 without repeats, so a shifted read shows
    /// up.
    /// </summary>
    private static BakedFontAtlas Sample() => new()
    {
        BaseSize = 64,
        Padding = 4,
        Codepoints = new[] { 65, 66, 0x2605 },
        OffsetX = new[] { 1, -2, 3 },
        OffsetY = new[] { 10, 11, 12 },
        AdvanceX = new[] { 40, 41, 60 },
        Rects = new[] { 0f, 0f, 40f, 64f, 40f, 0f, 41f, 64f, 81f, 0f, 60.5f, 64f },
        AtlasWidth = 4,
        AtlasHeight = 2,
        AtlasFormat = 2,
        AtlasPixels = Enumerable.Range(0, 16).Select(i => (byte)(i * 7)).ToArray(),
    };

    /// <summary>
    /// Size and codepoints match Sample; only the build varies, so two calls with the same build
    /// differ only if the font file changed.
    /// </summary>
    private string CachePath(string build = "b1") => FontAtlasCache.PathFor(_dir, _font, 64, new[] { 65, 66, 0x2605 }, build);

    [Fact]
    public void A_baked_atlas_is_read_back_as_it_was_written()
    {
        var path = CachePath();
        Assert.StartsWith(Path.Combine(_dir, "cache", FontAtlasCache.FolderName), path);
        // Before anything is written, a missing file must give null and not an exception.
        Assert.Null(FontAtlasCache.TryRead(path));

        var written = Sample();
        FontAtlasCache.Write(path, written);
        var read = FontAtlasCache.TryRead(path);

        Assert.NotNull(read);
        Assert.Equal((written.BaseSize, written.Padding, written.AtlasWidth, written.AtlasHeight, written.AtlasFormat),
            (read!.BaseSize, read.Padding, read.AtlasWidth, read.AtlasHeight, read.AtlasFormat));
        Assert.Equal(written.Codepoints, read.Codepoints);
        Assert.Equal(written.OffsetX, read.OffsetX);
        Assert.Equal(written.OffsetY, read.OffsetY);
        Assert.Equal(written.AdvanceX, read.AdvanceX);
        Assert.Equal(written.Rects, read.Rects);
        Assert.Equal(written.AtlasPixels, read.AtlasPixels);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left beside it
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("longer")]
    [InlineData("other file")]
    [InlineData("empty")]
    [InlineData("huge glyph count")]
    public void A_damaged_cache_file_reads_as_missing(string damage)
    {
        var path = CachePath();
        FontAtlasCache.Write(path, Sample());
        var bytes = File.ReadAllBytes(path);
        // The damage is done to a valid file, so each case differs from a readable one in a single
        // way. The default arm, used for the glyph count, overwrites four bytes at offset 12 and
        // so depends on the header's layout. An exception from TryRead would fail the test as
        // well: each case must end in null.
        bytes = damage switch
        {
            "truncated" => bytes[..^3],
            "longer" => bytes.Concat(new byte[] { 9 }).ToArray(),
            "other file" => new byte[] { 0x89, 0x50, 0x4E, 0x47 }.Concat(bytes[4..]).ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => Patch(bytes, 12, int.MaxValue),
        };
        File.WriteAllBytes(path, bytes);

        Assert.Null(FontAtlasCache.TryRead(path));
    }

    [Fact]
    public void The_cache_key_follows_the_font_file_and_the_build()
    {
        var first = CachePath();
        Assert.Equal(first, CachePath());
        Assert.NotEqual(first, CachePath("b2"));
        Assert.NotEqual(first, FontAtlasCache.PathFor(_dir, _font, 64, new[] { 65, 66 }, "b1"));

        // The rewrite changes the font's length as well as its content, so the key need not rely
        // on the timestamp's resolution to differ.
        File.WriteAllBytes(_font, new byte[] { 1, 2, 3, 4 });
        Assert.NotEqual(first, CachePath());
    }

    [Fact]
    public void Writing_an_atlas_removes_the_same_fonts_atlases_of_other_builds_only()
    {
        var older = CachePath("b1");
        FontAtlasCache.Write(older, Sample());
        var otherFont = Path.Combine(_dir, "Other.ttf");
        File.WriteAllBytes(otherFont, new byte[] { 4, 5 });
        // Shares build b1 with the atlas that will be removed, so its survival shows that cleanup
        // goes by font and not by build alone.
        var other = FontAtlasCache.PathFor(_dir, otherFont, 64, new[] { 65, 66, 0x2605 }, "b1");
        FontAtlasCache.Write(other, Sample());

        var newer = CachePath("b2");
        FontAtlasCache.Write(newer, Sample());

        // Both sides are sorted because GetFiles guarantees no order.
        Assert.Equal(new[] { other, newer }.Order(), Directory.GetFiles(Path.GetDirectoryName(newer)!).Order());
        Assert.NotNull(FontAtlasCache.TryRead(newer));
    }

    /// <summary>
    /// Overwrites four bytes in the given array, in the machine's byte order, and returns that same
    /// array so it fits a switch arm.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, int value)
    {
        BitConverter.GetBytes(value).CopyTo(bytes, offset);
        return bytes;
    }
}
