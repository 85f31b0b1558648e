namespace Platform.Ads;

/// <summary>A banner size in density-independent units (dp).</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAnchoredAdaptive = false)
{
    /// <summary>Width that stands for "the full screen width" in an adaptive size.</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>
    /// An anchored adaptive banner <paramref name="width"/> dp wide (<see cref="FullWidth"/>: the
    /// screen's width) in the current orientation: about a sixth of the width tall, 50 to 90 dp,
    /// and never more than 15% of the screen height.
    /// </summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, 0, true);

    /// <summary>The size in dp on a screen of the given dp size.</summary>
    public (float Width, float Height) Resolve(float screenWidthDp, float screenHeightDp)
    {
        if (!IsAnchoredAdaptive) return (Width, Height);
        var w = Width == FullWidth ? screenWidthDp : MathF.Min(Width, screenWidthDp);
        var h = Math.Clamp(MathF.Round(w / 6.4f), 50f, 90f);
        h = MathF.Max(32f, MathF.Min(h, screenHeightDp * 0.15f));
        return (w, h);
    }

    public override string ToString() => IsAnchoredAdaptive ? "anchored adaptive " + (Width == FullWidth ? "full width" : Width + " dp") : Width + "x" + Height;
}
