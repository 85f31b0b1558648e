namespace Platform.Ads;

/// <summary>
/// The window the advertisements are laid out in. Sizes are in density-independent units: one
/// dp is <see cref="Scale"/> pixels, with the window's shorter side counting as 360 dp (a phone's
/// width), so a banner keeps its share of the screen from 720p to 4K.
/// </summary>
public static class AdScreen
{
    public const float ShortSideDp = 360f;

    private static int _width = 1920;
    private static int _height = 1080;

    public static int WidthPx => Volatile.Read(ref _width);
    public static int HeightPx => Volatile.Read(ref _height);

    public static float Scale => Math.Min(WidthPx, HeightPx) / ShortSideDp;
    public static float WidthDp => WidthPx / Scale;
    public static float HeightDp => HeightPx / Scale;

    /// <summary>The window calls this when its size changes (headless runs keep 1920×1080).</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Volatile.Write(ref _width, width);
        Volatile.Write(ref _height, height);
    }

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
