namespace Platform.Ads;

/// <summary>
/// The window the advertisements are laid out in. Sizes are in density-independent units: one
/// dp is <see cref="Scale"/> pixels, with the window's shorter side counting as
/// <see cref="ShortSideDp"/>, so a banner keeps its share of the screen from 720p to 4K. The size is
/// the UI toolkit's screen (the window, or the --window size headless).
/// </summary>
public static class AdScreen
{
    /// <summary>
    /// The window's shorter side in dp: one dp is one pixel at 720p. A desktop window is looked at
    /// from further away than a phone held in the hand, so banners get a desktop monitor's density
    /// (a 320 × 50 banner is a quarter of a 720p window's width, not half of it, and the medium
    /// rectangle a third of its height, not 70 %), and they still scale with the window.
    /// </summary>
    public const float ShortSideDp = 720f;

    public static int WidthPx => UI.Screen.Width;
    public static int HeightPx => UI.Screen.Height;

    public static float Scale => Math.Min(WidthPx, HeightPx) / ShortSideDp;
    public static float WidthDp => WidthPx / Scale;
    public static float HeightDp => HeightPx / Scale;

    /// <summary>A rectangle of <paramref name="size"/> anchored at <paramref name="position"/>, in window pixels.</summary>
    public static AdRect Place(AdSize size, AdPosition position)
    {
        var (wDp, hDp) = size.Resolve(WidthDp, HeightDp);
        var scale = Scale;
        float w = wDp * scale, h = hDp * scale;
        float sw = WidthPx, sh = HeightPx;
        var x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => sw - w,
            _ => (sw - w) / 2f,
        };
        var y = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight ? 0f : sh - h;
        return new AdRect(x, y, w, h);
    }
}

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}
