namespace Platform.Rendering;

/// <summary>
/// The game's surface textures, drawn in code from seeded value noise so every run looks the same.
/// All tile seamlessly; the returned instances are shared (made once per process) and painted on
/// first use by the renderer.
/// </summary>
public static class ProceduralTextures
{
    private const int Size = 256;
    private static Texture? _asphalt;
    private static Texture? _grass;
    private static Texture? _concrete;
    private static Texture? _paint;
    private static Texture? _checker;

    /// <summary>Dark grey asphalt with fine grit and a few lighter patches; light enough to read tyre-size detail.</summary>
    /// <remarks>Filtered within the nearest mipmap level: the road covers much of the screen, and the grit
    /// averages out evenly between levels.</remarks>
    public static Texture Asphalt => _asphalt ??= Filtered(Make("Asphalt", 11, (x, y, n) =>
    {
        var grit = n.Fbm(x, y, 64, 2) * 0.5f + n.White(x, y) * 0.5f;
        var patch = n.Fbm(x, y, 4, 3);
        var v = 0.26f + (grit - 0.5f) * 0.12f + (patch - 0.5f) * 0.08f;
        return new Color(v, v * 1.01f, v * 1.04f);
    }), TextureFilter.MipmappedBilinear);

    /// <summary>Mown grass: two greens in soft patches with blade speckle.</summary>
    public static Texture Grass => _grass ??= Make("Grass", 23, (x, y, n) =>
    {
        var patch = n.Fbm(x, y, 5, 3);
        var blade = n.White(x, y);
        var light = new Color(0.42f, 0.66f, 0.25f);
        var dark = new Color(0.27f, 0.5f, 0.17f);
        var c = Color.Lerp(dark, light, patch * 0.8f + blade * 0.35f - 0.1f);
        return c;
    });

    /// <summary>Light concrete slabs with faint joints every half texture.</summary>
    public static Texture Concrete => _concrete ??= Make("Concrete", 37, (x, y, n) =>
    {
        var v = 0.72f + (n.Fbm(x, y, 16, 3) - 0.5f) * 0.12f + (n.White(x, y) - 0.5f) * 0.05f;
        var jx = MathF.Abs(x * 2f - MathF.Round(x * 2f));
        var jy = MathF.Abs(y * 2f - MathF.Round(y * 2f));
        if (jx < 0.006f || jy < 0.006f) v *= 0.78f;
        return new Color(v, v * 0.99f, v * 0.96f);
    });

    /// <summary>Road paint: near white with wear; tint it with the material colour (yellow, white, red).</summary>
    public static Texture Paint => _paint ??= Make("Paint", 53, (x, y, n) =>
    {
        var wear = n.Fbm(x, y, 12, 3);
        var v = wear < 0.3f ? 0.78f : 0.97f - n.White(x, y) * 0.05f;
        return new Color(v, v, v);
    });

    /// <summary>Two-tone checker for debugging texture offsets and scales.</summary>
    public static Texture Checker => _checker ??= Make("Checker", 1, (x, y, _) =>
        ((int)(x * 8f) + (int)(y * 8f)) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.25f, 0.25f, 0.3f));

    private static Texture Filtered(Texture texture, TextureFilter filter)
    {
        texture.Filter = filter;
        return texture;
    }

    /// <summary>
    /// A square tileable texture whose pixel colours <paramref name="shade"/> gives for coordinates in 0..1;
    /// it is painted the first time its pixels are used.
    /// </summary>
    public static Texture Make(string name, int seed, Func<float, float, Noise, Color> shade, int size = Size) =>
        new(name, size, size, texture =>
        {
            // Painted once per build of the painting code; later starts read the data folder's copy.
            var cached = TextureDiskCache.PathFor(name, seed, size, size, shade);
            if (TextureDiskCache.TryRead(cached, texture.Pixels)) return;
            var noise = new Noise(seed, size);
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    texture.SetPixel(x, y, shade((float)x / size, (float)y / size, noise));
            TextureDiskCache.Write(cached, texture.Pixels);
        });

    /// <summary>Tileable value noise on a lattice that wraps at the texture's edge.</summary>
    public sealed class Noise
    {
        private readonly int _seed;
        private readonly int _size;

        public Noise(int seed, int size)
        {
            _seed = seed;
            _size = size;
        }

        /// <summary>Per-pixel noise in 0..1 for coordinates in 0..1.</summary>
        public float White(float x, float y) => Hash((int)(x * _size), (int)(y * _size), 0, _size);

        /// <summary>Fractal noise in about 0..1 with <paramref name="cells"/> lattice cells across the texture (tiles at its edges).</summary>
        public float Fbm(float x, float y, int cells, int octaves)
        {
            float sum = 0f, amplitude = 0.5f, total = 0f;
            for (var o = 0; o < octaves; o++)
            {
                sum += amplitude * Value(x * cells, y * cells, cells, o);
                total += amplitude;
                amplitude *= 0.5f;
                cells *= 2;
            }
            return sum / total;
        }

        private float Value(float x, float y, int period, int octave)
        {
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = x - x0;
            var fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            var a = Hash(x0, y0, octave, period);
            var b = Hash(x0 + 1, y0, octave, period);
            var c = Hash(x0, y0 + 1, octave, period);
            var d = Hash(x0 + 1, y0 + 1, octave, period);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float Hash(int x, int y, int octave, int wrap)
        {
            if (wrap != int.MaxValue)
            {
                x = ((x % wrap) + wrap) % wrap;
                y = ((y % wrap) + wrap) % wrap;
            }
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + octave * 982451653 + _seed * 1274126177);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }
    }
}
