namespace Platform.Rendering;

/// <summary>
/// Baked font atlases kept in the data folder ("cache/fonts"), so a start reads the atlas instead of
/// baking every glyph's distance field again. The file name carries a key of the font file (path,
/// length, last write), the bake settings and the build of the code that bakes it; any change bakes
/// afresh (and the atlas it replaces is deleted). A missing, short or damaged file only means baking.
/// </summary>
public static class FontAtlasCache
{
    public const string FolderName = "fonts";

    private const int Magic = 0x31414650; // "PFA1"

    /// <summary>The cache file for <paramref name="fontPath"/> baked at <paramref name="size"/> with these codepoints.</summary>
    public static string PathFor(string dataDirectory, string fontPath, int size, ReadOnlySpan<int> codepoints, string build)
    {
        var info = new FileInfo(fontPath);
        var key = StableKey(fontPath, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc.Ticks : 0, codepoints);
        var name = Path.GetFileNameWithoutExtension(fontPath);
        return Path.Combine(dataDirectory, "cache", FolderName, $"{name}-{size}-{key:x16}-{build}.atlas");
    }

    /// <summary>The atlas in the file, or null when there is none or it is not a complete one.</summary>
    public static BakedFontAtlas? TryRead(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
            using var reader = new BinaryReader(file);
            if (reader.ReadInt32() != Magic) return null;
            var baseSize = reader.ReadInt32();
            var padding = reader.ReadInt32();
            var count = reader.ReadInt32();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var format = reader.ReadInt32();
            var pixelBytes = reader.ReadInt32();
            const int maxGlyphs = 1 << 16, maxSide = 1 << 14;
            if (count is <= 0 or > maxGlyphs || width is <= 0 or > maxSide || height is <= 0 or > maxSide) return null;
            if (pixelBytes <= 0 || pixelBytes > width * height * 4) return null;
            // Glyph tables and pixels must fill the rest of the file exactly.
            if (file.Length - file.Position != count * (4 * 4 + 4 * 4) + (long)pixelBytes) return null;
            var atlas = new BakedFontAtlas
            {
                BaseSize = baseSize,
                Padding = padding,
                Codepoints = ReadInts(reader, count),
                OffsetX = ReadInts(reader, count),
                OffsetY = ReadInts(reader, count),
                AdvanceX = ReadInts(reader, count),
                Rects = ReadFloats(reader, count * 4),
                AtlasWidth = width,
                AtlasHeight = height,
                AtlasFormat = format,
                AtlasPixels = reader.ReadBytes(pixelBytes),
            };
            return atlas.IsConsistent && atlas.AtlasPixels.Length == pixelBytes ? atlas : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores a baked atlas; written aside and renamed, so a reader never sees half a file.</summary>
    public static void Write(string path, BakedFontAtlas atlas)
    {
        if (!atlas.IsConsistent) throw new ArgumentException("The atlas's glyph tables do not match its codepoints", nameof(atlas));
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(atlas.BaseSize);
                writer.Write(atlas.Padding);
                writer.Write(atlas.GlyphCount);
                writer.Write(atlas.AtlasWidth);
                writer.Write(atlas.AtlasHeight);
                writer.Write(atlas.AtlasFormat);
                writer.Write(atlas.AtlasPixels.Length);
                foreach (var table in new[] { atlas.Codepoints, atlas.OffsetX, atlas.OffsetY, atlas.AdvanceX })
                    foreach (var v in table) writer.Write(v);
                foreach (var v in atlas.Rects) writer.Write(v);
                writer.Write(atlas.AtlasPixels);
            }
            File.Move(temp, path, overwrite: true);
            RemoveStale(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to overwrite.
            }
        }
    }

    /// <summary>
    /// Deletes the same font's atlases of other keys (an older build, a changed font file): each new build
    /// would otherwise leave its predecessor's couple of megabytes in the player's data folder for good.
    /// </summary>
    private static void RemoveStale(string kept)
    {
        var folder = Path.GetDirectoryName(kept)!;
        // "{font}-{size}-{key}-{build}.atlas": the same font and size, whatever the key and build.
        var name = Path.GetFileName(kept);
        var stem = name[..name.LastIndexOf('-')];
        stem = stem[..(stem.LastIndexOf('-') + 1)];
        foreach (var other in Directory.EnumerateFiles(folder, stem + "*.atlas"))
        {
            if (string.Equals(other, kept, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(other);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another start may be reading it; the next write tries again.
            }
        }
    }

    private static ulong StableKey(string fontPath, long length, long ticks, ReadOnlySpan<int> codepoints)
    {
        // FNV-1a over the parts: the same on every run, unlike string.GetHashCode.
        var h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (var i = 0; i < 8; i++)
            {
                h ^= (v >> (i * 8)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        foreach (var ch in fontPath) Mix(ch);
        Mix((ulong)length);
        Mix((ulong)ticks);
        foreach (var c in codepoints) Mix((ulong)(uint)c);
        return h;
    }

    private static int[] ReadInts(BinaryReader reader, int count)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++) values[i] = reader.ReadInt32();
        return values;
    }

    private static float[] ReadFloats(BinaryReader reader, int count)
    {
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = reader.ReadSingle();
        return values;
    }
}
