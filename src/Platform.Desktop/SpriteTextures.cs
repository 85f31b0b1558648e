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

    /// <summary>Largest side rasterised; bigger pictures are stretched from this.</summary>
    public const int MaxSide = 2048;

    private readonly Dictionary<(Sprite Sprite, int W, int H), (Texture2D Texture, int LastUsed)> _cache = new();
    private readonly List<(Sprite, int, int)> _stale = new();
    private int _frame;

    public int Count => _cache.Count;

    public Texture2D Get(Sprite sprite, float width, float height)
    {
        // Quantise to 2 px steps so sub-pixel size jitter (springs, tweens) does not rebuild textures.
        var w = Math.Clamp(((int)MathF.Ceiling(MathF.Abs(width)) + 1) & ~1, 2, MaxSide);
        var h = Math.Clamp(((int)MathF.Ceiling(MathF.Abs(height)) + 1) & ~1, 2, MaxSide);
        var key = (sprite, w, h);
        if (_cache.TryGetValue(key, out var entry))
        {
            _cache[key] = (entry.Texture, _frame);
            return entry.Texture;
        }
        var rgba = SpriteRasterizer.Rasterize(sprite, w, h);
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _cache[key] = (texture, _frame);
        return texture;
    }

    public void EndFrame()
    {
        _frame++;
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

    public void Dispose()
    {
        foreach (var pair in _cache) Raylib.UnloadTexture(pair.Value.Texture);
        _cache.Clear();
    }
}
