using System.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The UI's TrueType font, baked once as a signed distance field so one atlas stays crisp at every
/// size. Found through fontconfig (DejaVu Sans Bold preferred); without one, raylib's built-in font.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Pixel size the distance field is baked at.</summary>
    public const int BakeSize = 64;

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

    public static UiFont Load()
    {
        var path = Find();
        if (path == null)
        {
            Log.Warning("No TrueType font found (install fonts-dejavu); using the built-in font");
            return new UiFont(Raylib.GetFontDefault(), null, null);
        }
        try
        {
            return LoadSdf(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Font {0} could not be loaded ({1}); using the built-in font", path, e.Message);
            return new UiFont(Raylib.GetFontDefault(), null, null);
        }
    }

    private static UiFont LoadSdf(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Latin-1 plus a few symbols the game's texts use.
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 });
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BakeSize, cp, cps.Length, FontType.Sdf);
        if (glyphs == null) throw new InvalidOperationException("no glyphs");
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BakeSize, 4, 1);
        var font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = cps.Length,
            GlyphPadding = 4,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var shader = Raylib.LoadShaderFromMemory((string?)null!, SdfFragment);
        return new UiFont(font, shader, path);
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
