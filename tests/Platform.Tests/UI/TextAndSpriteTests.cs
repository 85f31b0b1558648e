/*
 * Checks two caches and one rasterizer. Text keeps its UTF-8 form until the value changes, which
 * EncodeCount and the thread's allocation counter make visible. SpriteRasterizer is checked at
 * single pixels, with reused buffers, and against PaintedPixelByPixel, a slow reference that must
 * agree byte for byte.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextAndSpriteTests : UiFixture
{
    [Fact]
    public void Text_is_re_encoded_only_when_it_changes()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.Value = "Coins 120";
        // The encoded form ends with a zero byte, which the literal spells out.
        Assert.Equal("Coins 120\0"u8.ToArray(), text.GetUtf8().ToArray());
        Assert.Equal(1, text.EncodeCount);

        // Assigning equal text, as a string or as a span, must leave the encoded form valid, so
        // the count stays at 1.
        text.Value = "Coins 120";
        text.SetText("Coins 120".AsSpan());
        text.GetUtf8();
        Assert.Equal(1, text.EncodeCount);

        text.SetNumber(42);
        Assert.Equal("42", text.Value);
        text.GetUtf8();
        text.SetNumber(42);
        text.GetUtf8();
        // Two encodings in all: one for "Coins 120" and one for "42". Setting 42 again added none.
        Assert.Equal(2, text.EncodeCount);
        text.SetNumber(-3.14159f, 2);
        Assert.Equal("-3.14", text.Value);
        // Here bytes and characters differ in number: ö and ß take two bytes each and ★ three, so
        // 7 characters become 11 bytes plus the closing zero.
        text.Value = "Größe ★";
        Assert.Equal("Größe ★\0"u8.ToArray(), text.GetUtf8().ToArray());
    }

    [Fact]
    public void Changing_numbers_every_frame_allocates_nothing()
    {
        var speed = new GameObject("Speed").AddComponent<Text>();
        var coins = new GameObject("Coins").AddComponent<Text>();
        // Warm-up rounds let buffers and first-call costs settle before allocations are counted.
        for (var i = 0; i < 200; i++)
        {
            speed.SetNumber(i * 0.37f, 1);
            coins.SetNumber(i);
            speed.GetUtf8();
            coins.GetUtf8();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            speed.SetNumber(i * 0.37f, 1);
            // These values run from 1000 to 1999, so none repeats one from the warm-up and each
            // needs encoding: 200 + 1000 = 1200. They are also a digit longer than before, and
            // must still fit without a new buffer.
            coins.SetNumber(1000 + i);
            speed.GetUtf8();
            coins.GetUtf8();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1200, coins.EncodeCount);
    }

    [Fact]
    public void Rasterised_shapes_cover_their_area_with_soft_edges()
    {
        var sprite = new Sprite("dot", new Vector2(10, 10),
            SpriteShape.Circle(5, 5, 4, Color.White),
            SpriteShape.Poly(new Color(1, 0, 0), new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 3)));
        var rgba = SpriteRasterizer.Rasterize(sprite, 20, 20);
        // Pixels are stored row by row as four bytes with alpha last, hence the + 3.
        byte Alpha(int x, int y) => rgba[(y * 20 + x) * 4 + 3];
        Assert.Equal(255, Alpha(10, 10)); // centre of the circle
        Assert.Equal(0, Alpha(19, 19)); // outside everything
        // The pixel's centre (17.5, 10.5) is about 7.52 from the circle's centre, just inside the
        // radius of 8. Coverage is 0.5 + 0.48 = 0.98, so alpha is near 251 and not yet 255.
        var edge = Alpha(17, 10); // on the circle's rim (radius 8 px at this size)
        Assert.InRange(edge, 1, 254);
        Assert.Equal(255, rgba[(1 * 20 + 1) * 4]); // red triangle in the top-left corner
        Assert.Equal(0, rgba[(1 * 20 + 1) * 4 + 1]);
    }

    [Fact]
    public void Repainting_with_a_reused_scratch_gives_the_same_pixels_and_allocates_nothing()
    {
        var sprite = new Sprite("dot", new Vector2(10, 10), SpriteShape.Circle(5, 5, 4, Color.White));
        // The expected pixels come from the overload that returns its own array, and are made
        // before counting starts because that array is an allocation.
        var expected = SpriteRasterizer.Rasterize(sprite, 24, 24);
        var rgba = new byte[32 * 32 * 4];
        var scratch = new Vector4[32 * 32];
        SpriteRasterizer.Rasterize(sprite, 30, 30, rgba, scratch); // a bigger picture first: the scratch must be cleared
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The buffers have room for 32 × 32, so the target is cut to the 2304 bytes of a 24 × 24
        // picture.
        SpriteRasterizer.Rasterize(sprite, 24, 24, rgba.AsSpan(0, 24 * 24 * 4), scratch);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, rgba[..(24 * 24 * 4)]);
    }

    [Theory]
    [InlineData(1, 64, 64)]
    [InlineData(2, 300, 120)]
    [InlineData(3, 2048, 80)] // a 4K-wide bar
    [InlineData(4, 37, 211)]
    public void Pictures_paint_exactly_as_the_distance_of_every_pixel_gives(int seed, int width, int height)
    {
        // A fixed seed gives the same shapes on each run, so a failing case can be repeated.
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Color C() => new(R(0, 1), R(0, 1), R(0, 1), random.Next(3) == 0 ? 1f : R(0.2f, 1f));
        var shapes = new List<SpriteShape>();
        for (var i = 0; i < 24; i++)
        {
            var stroke = random.Next(3) == 0 ? R(0.3f, 4f) : 0f;
            // Positions may be negative and sizes may exceed the 50-unit width, so shapes also
            // cross the picture's edges.
            shapes.Add(random.Next(3) switch
            {
                0 => SpriteShape.Rect(R(-5, 40), R(-5, 40 * height / width), R(0.5f, 60), R(0.5f, 60), R(0, 30), C(), stroke),
                1 => SpriteShape.Circle(R(0, 50), R(0, 50f * height / width), R(0.2f, 30), C(), stroke),
                _ => SpriteShape.Line(R(0, 50), R(0, 50f * height / width), R(0, 50), R(0, 50), R(0.5f, 6), C()),
            });
        }
        // Drawn at its own aspect, as pictures are (a stretched circle's distance is only estimated).
        var sprite = new Sprite("random", new Vector2(50, 50f * height / width), shapes.ToArray());

        Assert.Equal(PaintedPixelByPixel(sprite, width, height), SpriteRasterizer.Rasterize(sprite, width, height));
    }

    /// <summary>The plain way: every pixel of every shape's box through the exact distance.</summary>
    private static byte[] PaintedPixelByPixel(Sprite sprite, int width, int height)
    {
        var premul = new Vector4[width * height];
        var s = new Vector2(width / sprite.NaturalSize.X, height / sprite.NaturalSize.Y);
        var scale = MathF.Min(s.X, s.Y);
        foreach (var shape in sprite.Shapes)
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    // The distance is taken at the pixel's centre and is negative inside the
                    // shape. Half a pixel inside gives full coverage, on the edge 0.5, and half a
                    // pixel outside 0.
                    var coverage = Math.Clamp(0.5f - SpriteRasterizer.Distance(shape, new Vector2(x + 0.5f, y + 0.5f), s, scale), 0f, 1f);
                    if (coverage <= 0f) continue;
                    var a = shape.Color.A * coverage;
                    ref var dst = ref premul[y * width + x];
                    // Colours are held multiplied by alpha, so the new shape goes over the old
                    // with one weight. Half-transparent white over opaque red gives (0.5, 0.5,
                    // 0.5, 0.5) + (1, 0, 0, 1) × 0.5 = (1, 0.5, 0.5, 1).
                    dst = new Vector4(shape.Color.R * a, shape.Color.G * a, shape.Color.B * a, a) + dst * (1f - a);
                }
        var rgba = new byte[width * height * 4];
        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        for (var i = 0; i < premul.Length; i++)
        {
            var p = premul[i];
            // An untouched pixel stays four zero bytes; this also avoids dividing by a zero alpha
            // below.
            if (p.W <= 0f) continue;
            // Dividing by alpha turns the colour back to its plain value, the form the rasterizer
            // returns.
            rgba[i * 4] = ToByte(p.X / p.W);
            rgba[i * 4 + 1] = ToByte(p.Y / p.W);
            rgba[i * 4 + 2] = ToByte(p.Z / p.W);
            rgba[i * 4 + 3] = ToByte(p.W);
        }
        return rgba;
    }
}
