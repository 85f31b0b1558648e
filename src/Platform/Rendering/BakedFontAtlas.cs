namespace Platform.Rendering;

/// <summary>
/// A font baked for drawing: the glyph atlas image and, per glyph, its codepoint, placement, advance
/// and rectangle in the atlas. Plain data, so it can be baked on any thread and kept on disk.
/// </summary>
public sealed class BakedFontAtlas
{
    public required int BaseSize { get; init; }
    public required int Padding { get; init; }
    public required int[] Codepoints { get; init; }
    public required int[] OffsetX { get; init; }
    public required int[] OffsetY { get; init; }
    public required int[] AdvanceX { get; init; }

    /// <summary>Four floats per glyph: x, y, width, height in the atlas.</summary>
    public required float[] Rects { get; init; }

    public required int AtlasWidth { get; init; }
    public required int AtlasHeight { get; init; }

    /// <summary>The renderer's pixel format number of <see cref="AtlasPixels"/>.</summary>
    public required int AtlasFormat { get; init; }

    public required byte[] AtlasPixels { get; init; }

    public int GlyphCount => Codepoints.Length;

    /// <summary>True when every per-glyph array has one entry (four for rectangles) per codepoint.</summary>
    public bool IsConsistent =>
        OffsetX.Length == GlyphCount && OffsetY.Length == GlyphCount && AdvanceX.Length == GlyphCount
        && Rects.Length == GlyphCount * 4 && AtlasWidth > 0 && AtlasHeight > 0 && AtlasPixels.Length > 0;
}
