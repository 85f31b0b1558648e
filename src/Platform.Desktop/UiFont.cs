using System.Diagnostics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The UI's TrueType font, baked once as a signed distance field so one atlas stays crisp at every
/// size. Found through fontconfig (DejaVu Sans Bold preferred); without one, raylib's built-in font.
/// Baking every glyph's distance field takes a quarter of a second, so <see cref="BeginLoad"/> finds the
/// font and bakes (or reads the baked atlas from the data folder's cache) on a worker thread while the
/// window opens; <see cref="FontLoading.Finish"/> only uploads the atlas on the frame thread.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Pixel size the distance field is baked at.</summary>
    public const int BakeSize = 64;

    private const int Padding = 4;

    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d), 0.001);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * smoothstep(0.5 - w, 0.5 + w, d));
        }
        """;

    private static readonly string[] _knownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private UiFont(Font font, Shader? shader, string? path)
    {
        Font = font;
        Shader = shader;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The distance-field shader; null for the built-in bitmap font.</summary>
    public Shader? Shader { get; }

    public string? Path { get; }

    /// <summary>Latin-1 plus a few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 });
        return codepoints.ToArray();
    }

    /// <summary>
    /// Starts finding and baking the font on a worker thread (no GL involved); with a data folder the
    /// baked atlas is read from and kept in its cache.
    /// </summary>
    public static FontLoading BeginLoad(string? cacheDataDirectory) => new(Task.Run(() => Prepare(cacheDataDirectory)));

    /// <summary>A font being found and baked on a worker thread.</summary>
    internal sealed class FontLoading
    {
        private readonly Task<(string? Path, BakedFontAtlas? Atlas, string? Problem)> _preparing;

        public FontLoading(Task<(string? Path, BakedFontAtlas? Atlas, string? Problem)> preparing) => _preparing = preparing;

        /// <summary>Waits for the bake and uploads it (frame thread, with the GL context); the built-in font on any failure.</summary>
        public UiFont Finish()
        {
            var (path, atlas, problem) = _preparing.GetAwaiter().GetResult();
            if (path == null)
            {
                Log.Warning("No TrueType font found (install fonts-dejavu); using the built-in font");
                return new UiFont(Raylib.GetFontDefault(), null, null);
            }
            if (atlas == null)
            {
                Log.Warning("Font {0} could not be loaded ({1}); using the built-in font", path, problem ?? "no glyphs");
                return new UiFont(Raylib.GetFontDefault(), null, null);
            }
            var font = Upload(atlas);
            var shader = Raylib.LoadShaderFromMemory((string?)null!, SdfFragment);
            return new UiFont(font, shader, path);
        }
    }

    private static (string? Path, BakedFontAtlas? Atlas, string? Problem) Prepare(string? cacheDataDirectory)
    {
        var path = Find();
        if (path == null) return (null, null, null);
        var codepoints = Codepoints();
        string? cachePath = null;
        try
        {
            if (cacheDataDirectory != null)
            {
                var build = typeof(UiFont).Module.ModuleVersionId.ToString("N")[..12];
                cachePath = FontAtlasCache.PathFor(cacheDataDirectory, path, BakeSize, codepoints, build);
                if (FontAtlasCache.TryRead(cachePath) is { } cached && IsBakeOf(cached, codepoints)) return (path, cached, null);
            }
            var atlas = Bake(File.ReadAllBytes(path), codepoints);
            if (atlas == null) return (path, null, "no glyphs");
            if (cachePath != null) FontAtlasCache.Write(cachePath, atlas);
            return (path, atlas, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (path, null, e.Message);
        }
    }

    /// <summary>
    /// True when a cached atlas is what <see cref="Bake"/> makes of these codepoints. The pixels must be
    /// exactly what their format needs: the upload reads as many bytes as the format says, whatever the file held.
    /// </summary>
    private static bool IsBakeOf(BakedFontAtlas atlas, int[] codepoints) =>
        atlas.BaseSize == BakeSize && atlas.Padding == Padding && atlas.Codepoints.AsSpan().SequenceEqual(codepoints)
        && atlas.AtlasFormat == (int)PixelFormat.UncompressedGrayAlpha
        && atlas.AtlasPixels.Length == Raylib.GetPixelDataSize(atlas.AtlasWidth, atlas.AtlasHeight, PixelFormat.UncompressedGrayAlpha);

    /// <summary>Bakes the distance fields and packs the atlas on the CPU; raylib needs no window for this.</summary>
    private static BakedFontAtlas? Bake(byte[] bytes, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BakeSize, cp, codepoints.Length, FontType.Sdf);
        if (glyphs == null) return null;
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, Padding, 1);
        try
        {
            var n = codepoints.Length;
            var atlas = new BakedFontAtlas
            {
                BaseSize = BakeSize,
                Padding = Padding,
                Codepoints = new int[n],
                OffsetX = new int[n],
                OffsetY = new int[n],
                AdvanceX = new int[n],
                Rects = new float[n * 4],
                AtlasWidth = image.Width,
                AtlasHeight = image.Height,
                AtlasFormat = (int)image.Format,
                AtlasPixels = new byte[Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)],
            };
            for (var i = 0; i < n; i++)
            {
                atlas.Codepoints[i] = glyphs[i].Value;
                atlas.OffsetX[i] = glyphs[i].OffsetX;
                atlas.OffsetY[i] = glyphs[i].OffsetY;
                atlas.AdvanceX[i] = glyphs[i].AdvanceX;
                atlas.Rects[i * 4] = recs[i].X;
                atlas.Rects[i * 4 + 1] = recs[i].Y;
                atlas.Rects[i * 4 + 2] = recs[i].Width;
                atlas.Rects[i * 4 + 3] = recs[i].Height;
            }
            new ReadOnlySpan<byte>(image.Data, atlas.AtlasPixels.Length).CopyTo(atlas.AtlasPixels);
            return atlas;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>
    /// Builds raylib's font from the baked data: glyph tables in raylib's own allocations (so
    /// <see cref="Raylib.UnloadFont"/> frees them), no per-glyph images (drawing needs only the atlas).
    /// </summary>
    private static Font Upload(BakedFontAtlas atlas)
    {
        var n = atlas.GlyphCount;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (var i = 0; i < n; i++)
        {
            glyphs[i] = new GlyphInfo { Value = atlas.Codepoints[i], OffsetX = atlas.OffsetX[i], OffsetY = atlas.OffsetY[i], AdvanceX = atlas.AdvanceX[i] };
            recs[i] = new Rectangle(atlas.Rects[i * 4], atlas.Rects[i * 4 + 1], atlas.Rects[i * 4 + 2], atlas.Rects[i * 4 + 3]);
        }
        Texture2D texture;
        fixed (byte* pixels = atlas.AtlasPixels)
        {
            var image = new Image { Data = pixels, Width = atlas.AtlasWidth, Height = atlas.AtlasHeight, Mipmaps = 1, Format = (PixelFormat)atlas.AtlasFormat };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        return new Font { BaseSize = atlas.BaseSize, GlyphCount = n, GlyphPadding = atlas.Padding, Glyphs = glyphs, Recs = recs, Texture = texture };
    }

    private static string? Find()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "DejaVu Sans:bold" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No fontconfig: fall through to the usual places.
        }
        foreach (var known in _knownPaths)
            if (File.Exists(known)) return known;
        return null;
    }

    public void Dispose()
    {
        if (Shader is not { } shader) return;
        Raylib.UnloadShader(shader);
        Raylib.UnloadFont(Font);
    }
}
