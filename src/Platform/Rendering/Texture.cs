namespace Platform.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    /// <summary>Bilinear with mipmaps: ground textures seen at a grazing angle.</summary>
    Trilinear,
    /// <summary>Bilinear within the nearest mipmap level: half the texel reads of trilinear, for fine
    /// even noise (asphalt) where the step between levels does not show.</summary>
    MipmappedBilinear,
}

/// <summary>
/// An RGBA image (8 bits per channel, rows from the top) drawn on materials; repeats by default.
/// A texture made with a fill is drawn on first use of its pixels, so runs without a renderer
/// never spend time painting it.
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private byte[]? _pixels;
    private byte[]? _filling;
    private Action<Texture>? _fill;

    public Texture(string name, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>A texture whose pixels <paramref name="fill"/> paints the first time anything reads or writes them.</summary>
    public Texture(string name, int width, int height, Action<Texture> fill) : this(name, width, height) => _fill = fill;

    /// <summary>Whether the pixels exist yet (false for a fill-on-use texture nobody has drawn).</summary>
    public bool IsFilled => _pixels != null;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, <see cref="Width"/> × <see cref="Height"/> × 4.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Fill();

    /// <summary>Paints the pixels once; the fill's own writes reach the buffer being painted, other threads wait for it.</summary>
    private byte[] Fill()
    {
        lock (_gate)
        {
            if (_pixels != null) return _pixels;
            if (_filling != null) return _filling;
            _filling = new byte[Width * Height * 4];
            try
            {
                _fill?.Invoke(this);
            }
            finally
            {
                _fill = null;
                Volatile.Write(ref _pixels, _filling);
                _filling = null;
            }
            return _pixels!;
        }
    }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads on change.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>True when every pixel's alpha is 255 (nothing drawn with it shows what is behind); reads all pixels.</summary>
    public bool IsOpaque()
    {
        var pixels = Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
