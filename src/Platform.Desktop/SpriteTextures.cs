using System.Runtime.CompilerServices;
using System.Numerics;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Textures of code-drawn pictures, rasterised at the pixel size they are shown; sizes not used for a
/// while (after a resize) are released.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Frames a texture may go unused before it is released.</summary>
    public const int KeepFrames = 120;

    /// <summary>Pictures up to this many pixels paint into kept buffers (5 MB at most).</summary>
    public const int MaxKeptPixels = 512 * 512;

    /// <summary>Largest side rasterised; bigger pictures are stretched from this.</summary>
    public const int MaxSide = 2048;

    /// <summary>Painted sizes room is made for at start-up, so a panel showing its pictures mid-level does not grow the cache.</summary>
    public const int InitialEntries = 512;

    /// <summary>Pictures painted ahead uploaded per frame at most (a screen-sized one is about a millisecond).</summary>
    public const int UploadsPerFrame = 2;

    private readonly Dictionary<(Sprite Sprite, int W, int H), (Texture2D Texture, int LastUsed)> _cache = new(InitialEntries, KeyComparer.Instance);
    private readonly List<(Sprite, int, int)> _stale = new(InitialEntries);
    private readonly SpritePainter _painter = new(InitialEntries, KeyComparer.Instance);
    private byte[] _rgba = Array.Empty<byte>();
    private Vector4[] _scratch = Array.Empty<Vector4>();
    private int _frame;

    public int Count => _cache.Count;

    /// <summary>
    /// Makes the raylib calls of a paint and of a release once (a 1x1 texture), with the window's GL
    /// context, so the first release of an unused size mid-level pays no call set-up (a little garbage).
    /// </summary>
    public static void WarmUp()
    {
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadTexture(texture);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Starts painting a picture ahead of its first draw, on a worker; once painted it is uploaded and
    /// kept, however long that takes, until drawn.
    /// </summary>
    public void Prepare(Sprite sprite, float width, float height)
    {
        var key = (sprite, Quantise(width), Quantise(height));
        if (!_cache.ContainsKey(key)) _painter.Start(key);
    }

    // A last use far in the future: never stale before its first draw, which sets the real frame.
    private const int NotDrawnYet = int.MaxValue / 2;

    public Texture2D Get(Sprite sprite, float width, float height)
    {
        var w = Quantise(width);
        var h = Quantise(height);
        var key = (sprite, w, h);
        if (_cache.TryGetValue(key, out var entry))
        {
            _cache[key] = (entry.Texture, _frame);
            return entry.Texture;
        }
        // Painted ahead but wanted before its upload came round: wait for the worker rather than paint it twice.
        if (_painter.Take(key) is { } painted)
        {
            var uploaded = Upload(painted, w, h);
            _cache[key] = (uploaded, _frame);
            return uploaded;
        }
        // PERF: one scratch pair reused for pictures up to button size, so a pulsing button repaints
        // without garbage; bigger ones (panels, rare) paint into buffers that are not kept.
        var keep = w * h <= MaxKeptPixels;
        var rgba = keep && _rgba.Length >= w * h * 4 ? _rgba : new byte[w * h * 4];
        var scratch = keep && _scratch.Length >= w * h ? _scratch : new Vector4[w * h];
        if (keep)
        {
            _rgba = rgba;
            _scratch = scratch;
        }
        SpriteRasterizer.Rasterize(sprite, w, h, rgba.AsSpan(0, w * h * 4), scratch);
        var texture = Upload(rgba, w, h);
        _cache[key] = (texture, _frame);
        return texture;
    }

    private static Texture2D Upload(byte[] rgba, int w, int h)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Pixel size a picture is painted at: 2 px steps up to 64 px (sub-pixel jitter of springs and tweens
    /// does not repaint), then steps of about 1/16 of the size, so a pulsing or growing picture reuses a
    /// few textures drawn slightly scaled instead of painting one for every size it passes.
    /// </summary>
    internal static int Quantise(float size)
    {
        var s = (int)MathF.Ceiling(MathF.Abs(size));
        var step = s <= 64 ? 2 : Math.Max(2, (int)BitOperations.RoundUpToPowerOf2((uint)s) / 16);
        return Math.Clamp((s + step - 1) / step * step, 2, MaxSide);
    }

    /// <summary>
    /// The scene that painted pictures ahead is going: those never drawn (a fail panel on a win) now age
    /// like any unused size instead of staying for the rest of the session.
    /// </summary>
    public void ForgetUndrawn()
    {
        _painter.Forget();
        _stale.Clear();
        foreach (var pair in _cache)
            if (pair.Value.LastUsed == NotDrawnYet) _stale.Add(pair.Key);
        foreach (var key in _stale) _cache[key] = (_cache[key].Texture, _frame);
        _stale.Clear();
    }

    public void EndFrame()
    {
        _frame++;
        UploadPainted();
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var pair in _cache)
            if (_frame - pair.Value.LastUsed > KeepFrames) _stale.Add(pair.Key);
        foreach (var key in _stale)
        {
            Raylib.UnloadTexture(_cache[key].Texture);
            _cache.Remove(key);
        }
    }

    /// <summary>Uploads a few of the pictures painted ahead that are finished, so no frame uploads a whole panel's at once.</summary>
    private void UploadPainted()
    {
        for (var i = 0; i < UploadsPerFrame && _painter.TryTakeFinished(out var key, out var pixels); i++)
            _cache[key] = (Upload(pixels, key.W, key.H), NotDrawnYet);
    }

    public void Dispose()
    {
        foreach (var pair in _cache) Raylib.UnloadTexture(pair.Value.Texture);
        _cache.Clear();
    }

    /// <summary>Keys by picture reference and size; the default tuple comparer would be built lazily at the first lookup.</summary>
    private sealed class KeyComparer : IEqualityComparer<(Sprite Sprite, int W, int H)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((Sprite Sprite, int W, int H) x, (Sprite Sprite, int W, int H) y) =>
            ReferenceEquals(x.Sprite, y.Sprite) && x.W == y.W && x.H == y.H;

        public int GetHashCode((Sprite Sprite, int W, int H) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Sprite), key.W, key.H);
    }
}
