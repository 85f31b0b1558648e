/*
 * Checks the sizes and contents of a mip chain held in one byte array, four bytes per texel, with
 * the full-size level first and each smaller one straight after it. ByteCount gives the size of
 * the array that the caller allocates, and Build then fills it.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// For 256 x 256 the nine levels hold 87381 texels, or 349524 bytes; a side that has reached 1
    /// stays there while the other goes on halving.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 9, 349524)]
    [InlineData(1, 1, 1, 4)]
    [InlineData(300, 200, 9, (300 * 200 + 150 * 100 + 75 * 50 + 37 * 25 + 18 * 12 + 9 * 6 + 4 * 3 + 2 * 1 + 1 * 1) * 4)]
    [InlineData(4, 1, 3, (4 + 2 + 1) * 4)]
    public void The_chain_runs_down_to_one_texel_halving_and_rounding_down_as_OpenGL_does(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
    }

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above()
    {
        // 4x2: left half black and white texels, right half a flat red with varied alpha.
        byte[] pixels =
        {
            0, 0, 0, 255, 255, 255, 255, 255, 200, 0, 0, 0, 200, 0, 0, 255,
            255, 255, 255, 255, 0, 0, 0, 255, 200, 0, 0, 0, 200, 0, 0, 255,
        };
        var chain = new byte[MipChain.ByteCount(4, 2)];
        MipChain.Build(pixels, 4, 2, chain);

        Assert.Equal(pixels, chain[..32]);
        // Two black and two white texels average 127.5, which rounds up to 128; the alphas 0, 255,
        // 0, 255 do the same.
        Assert.Equal(new byte[] { 128, 128, 128, 255, 200, 0, 0, 128 }, chain[32..40]); // 2x1
        Assert.Equal(new byte[] { 164, 64, 64, 192 }, chain[40..44]); // 1x1: the 2x1 level's two texels twice each
    }

    [Fact]
    public void An_odd_side_rounds_down_and_a_one_texel_side_is_read_twice()
    {
        var pixels = new byte[3 * 1 * 4];
        for (var i = 0; i < 3; i++) pixels[i * 4] = (byte)(i * 100); // red 0, 100, 200
        var chain = new byte[MipChain.ByteCount(3, 1)];
        // Column 2, with red 200, has no partner and is dropped, so the result is (0 + 100) / 2 =
        // 50.
        MipChain.Build(pixels, 3, 1, chain);
        Assert.Equal(50, chain[12]); // 3x1 -> 1x1 from columns 0 and 1
        var tall = new byte[1 * 2 * 4];
        tall[0] = 10;
        tall[4] = 30;
        var tallChain = new byte[MipChain.ByteCount(1, 2)];
        MipChain.Build(tall, 1, 2, tallChain);
        Assert.Equal(20, tallChain[8]); // 1x2 -> 1x1
    }
}
