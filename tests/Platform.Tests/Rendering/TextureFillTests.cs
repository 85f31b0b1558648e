/*
 * Proves that a texture's fill callback runs lazily: not at construction, but once when a pixel is
 * first read.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class TextureFillTests
{
    [Fact]
    public void A_filled_texture_is_painted_once_on_first_use_of_its_pixels()
    {
        var calls = 0;
        var texture = new Texture("t", 4, 2, t =>
        {
            calls++;
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++) t.SetPixel(x, y, new Color(x / 3f, y, 0f));
        });
        Assert.False(texture.IsFilled);
        Assert.Equal(0, calls);

        // At (3, 1) the callback wrote x / 3 = 1 and y = 1; this read is what triggers it.
        Assert.Equal(new Color(1f, 1f, 0f), texture.GetPixel(3, 1));
        Assert.Equal(4 * 2 * 4, texture.Pixels.Length);
        Assert.True(texture.IsFilled);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Procedural_textures_wait_for_the_renderer()
    {
        // White noise keeps the red channel within 0 to 1, hence the range check below.
        var texture = ProceduralTextures.Make("probe", 5, (x, y, n) => new Color(n.White(x, y), 0f, 0f), 8);
        Assert.False(texture.IsFilled);
        Assert.InRange(texture.GetPixel(2, 2).R, 0f, 1f);
        Assert.True(texture.IsFilled);
    }
}
