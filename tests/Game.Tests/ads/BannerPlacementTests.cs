/*
 * Pins the two tables that turn a remote setting number into a banner position, calling the static
 * methods directly without an engine. The tables number positions differently: 1 is top right for
 * the main banner but bottom for the rectangle. Numbers outside a table fall back to the adaptive
 * top banner and to bottom left respectively.
 */
using Platform.Ads;

namespace Game.Tests.Ads;

public sealed class BannerPlacementTests
{
    [Theory]
    [InlineData(0, true, AdPosition.Top)]
    [InlineData(1, false, AdPosition.TopRight)]
    [InlineData(2, false, AdPosition.Top)]
    [InlineData(3, false, AdPosition.TopLeft)]
    [InlineData(4, true, AdPosition.Bottom)]
    [InlineData(5, false, AdPosition.BottomRight)]
    [InlineData(6, false, AdPosition.BottomLeft)]
    [InlineData(7, false, AdPosition.Bottom)]
    [InlineData(9, true, AdPosition.Top)]
    [InlineData(-1, true, AdPosition.Top)]
    public void Main_banner_follows_its_table(int value, bool adaptive, AdPosition position)
    {
        var (size, anchor) = AdsManager.MainBannerPlacement(value);
        Assert.Equal(position, anchor);
        Assert.Equal(adaptive, size.IsAnchoredAdaptive);
        // An adaptive banner is checked by its width alone, while a fixed one must equal the
        // standard size as a whole.
        if (adaptive) Assert.Equal(AdSize.FullWidth, size.Width);
        else Assert.Equal(AdSize.Banner, size);
    }

    [Theory]
    [InlineData(0, AdPosition.Top)]
    [InlineData(1, AdPosition.Bottom)]
    [InlineData(2, AdPosition.TopLeft)]
    [InlineData(3, AdPosition.BottomLeft)]
    [InlineData(4, AdPosition.TopRight)]
    [InlineData(5, AdPosition.BottomRight)]
    [InlineData(6, AdPosition.BottomLeft)]
    [InlineData(-3, AdPosition.BottomLeft)]
    public void Rectangle_banner_follows_its_table(int value, AdPosition position) =>
        Assert.Equal(position, NewLargeBannerAd.RectPosition(value));
}
