namespace Platform.Rendering;

/// <summary>
/// A texture's full mipmap chain built on the CPU: each level a 2×2 box average of the one above, down
/// to 1×1, laid out level after level as OpenGL takes them (each level's size halves, rounded down, never
/// below 1). Asking the driver to generate mipmaps instead costs a tenth of a second under software GL
/// the first time (it compiles its blit shaders), and 5–10 ms per texture after that.
/// </summary>
public static class MipChain
{
    /// <summary>Levels from <paramref name="width"/>×<paramref name="height"/> down to 1×1, the full size included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of RGBA8 the whole chain takes.</summary>
    public static int ByteCount(int width, int height)
    {
        var bytes = 0;
        for (var level = LevelCount(width, height); level > 0; level--)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    /// <summary>
    /// Writes the chain of the RGBA8 image <paramref name="pixels"/> into <paramref name="chain"/>
    /// (<see cref="ByteCount"/> bytes): level 0 is a copy, each further level averages 2×2 texels of the
    /// one above (a side of one texel is read twice; an odd side's last texel is left out, as the level's size
    /// rounds down).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("The pixels are not width × height RGBA", nameof(pixels));
        if (chain.Length < ByteCount(width, height)) throw new ArgumentException("The chain buffer is too small", nameof(chain));
        pixels.CopyTo(chain);
        var offset = 0;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var above = chain.Slice(offset, width * height * 4);
            var next = chain.Slice(offset + above.Length, w * h * 4);
            Halve(above, width, height, next, w, h);
            offset += above.Length;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int width, int height, Span<byte> dst, int w, int h)
    {
        for (var y = 0; y < h; y++)
        {
            var row0 = Math.Min(2 * y, height - 1) * width * 4;
            var row1 = Math.Min(2 * y + 1, height - 1) * width * 4;
            for (var x = 0; x < w; x++)
            {
                var col0 = Math.Min(2 * x, width - 1) * 4;
                var col1 = Math.Min(2 * x + 1, width - 1) * 4;
                var o = (y * w + x) * 4;
                for (var c = 0; c < 4; c++)
                    dst[o + c] = (byte)((src[row0 + col0 + c] + src[row0 + col1 + c] + src[row1 + col0 + c] + src[row1 + col1 + c] + 2) >> 2);
            }
        }
    }
}
