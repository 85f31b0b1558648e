using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextAndSpriteTests : UiFixture
{
    [Fact]
    public void Text_is_re_encoded_only_when_it_changes()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.Value = "Coins 120";
        Assert.Equal("Coins 120\0"u8.ToArray(), text.GetUtf8().ToArray());
        Assert.Equal(1, text.EncodeCount);

        text.Value = "Coins 120";
        text.SetText("Coins 120".AsSpan());
        text.GetUtf8();
        Assert.Equal(1, text.EncodeCount);

        text.SetNumber(42);
        Assert.Equal("42", text.Value);
        text.GetUtf8();
        text.SetNumber(42);
        text.GetUtf8();
        Assert.Equal(2, text.EncodeCount);
        text.SetNumber(-3.14159f, 2);
        Assert.Equal("-3.14", text.Value);
        text.Value = "Größe ★";
        Assert.Equal("Größe ★\0"u8.ToArray(), text.GetUtf8().ToArray());
    }

    [Fact]
    public void Changing_numbers_every_frame_allocates_nothing()
    {
        var speed = new GameObject("Speed").AddComponent<Text>();
        var coins = new GameObject("Coins").AddComponent<Text>();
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
        byte Alpha(int x, int y) => rgba[(y * 20 + x) * 4 + 3];
        Assert.Equal(255, Alpha(10, 10)); // centre of the circle
        Assert.Equal(0, Alpha(19, 19)); // outside everything
        var edge = Alpha(17, 10); // on the circle's rim (radius 8 px at this size)
        Assert.InRange(edge, 1, 254);
        Assert.Equal(255, rgba[(1 * 20 + 1) * 4]); // red triangle in the top-left corner
        Assert.Equal(0, rgba[(1 * 20 + 1) * 4 + 1]);
    }

    [Fact]
    public void Repainting_with_a_reused_scratch_gives_the_same_pixels_and_allocates_nothing()
    {
        var sprite = new Sprite("dot", new Vector2(10, 10), SpriteShape.Circle(5, 5, 4, Color.White));
        var expected = SpriteRasterizer.Rasterize(sprite, 24, 24);
        var rgba = new byte[32 * 32 * 4];
        var scratch = new Vector4[32 * 32];
        SpriteRasterizer.Rasterize(sprite, 30, 30, rgba, scratch); // a bigger picture first: the scratch must be cleared
        var before = GC.GetAllocatedBytesForCurrentThread();
        SpriteRasterizer.Rasterize(sprite, 24, 24, rgba.AsSpan(0, 24 * 24 * 4), scratch);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, rgba[..(24 * 24 * 4)]);
    }

    [Theory]
    [InlineData(640, 400)] // in bands on several threads
    [InlineData(300, 220)] // just over the threshold: bands of uneven height
    [InlineData(120, 90)] // under it: on the caller's thread
    public void Painting_in_parallel_gives_exactly_the_pixels_of_one_thread(int width, int height)
    {
        var sprite = new Sprite("panel", new Vector2(64, 40),
            SpriteShape.Rect(2, 2, 60, 36, 6, new Color(0.1f, 0.2f, 0.3f, 0.9f)),
            SpriteShape.Rect(2, 2, 60, 36, 6, new Color(1f, 1f, 1f, 0.5f), stroke: 1.5f),
            SpriteShape.Circle(20, 20, 15, new Color(1f, 0.5f, 0f, 0.7f)),
            SpriteShape.ArcOf(40, 22, 12, 3, 0.3f, 4.5f, new Color(0f, 1f, 0.4f)),
            SpriteShape.Line(0, 39, 63, 1, 2, new Color(1f, 1f, 0f, 0.6f)),
            SpriteShape.Poly(new Color(1, 0, 0, 0.8f), new Vector2(30, 5), new Vector2(60, 35), new Vector2(10, 38)));
        var expected = SpriteRasterizer.Rasterize(sprite, width, height);
        // Kept buffers as the renderer has them: bigger than the picture and dirty from an earlier one.
        var rgba = new byte[(width + 50) * (height + 50) * 4];
        var scratch = new Vector4[(width + 50) * (height + 50)];
        SpriteRasterizer.RasterizeParallel(sprite, width + 50, height + 50, rgba, scratch);

        SpriteRasterizer.RasterizeParallel(sprite, width, height, rgba, scratch);

        Assert.Equal(expected, rgba[..(width * height * 4)]);
        Assert.Contains(expected, b => b is > 0 and < 255); // soft edges were painted, not just fills
    }
}
