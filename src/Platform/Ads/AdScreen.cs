namespace Platform.Ads;

/// <summary>
/// The window the advertisements are laid out in. Sizes are in density-independent units: one
/// dp is <see cref="Scale"/> pixels, with the window's shorter side counting as 360 dp (a phone's
/// width), so a banner keeps its share of the screen from 720p to 4K. The size is the UI toolkit's
/// screen (the window, or the --window size headless).
/// </summary>
public static class AdScreen
{
    public const float ShortSideDp = 360f;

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
