namespace Platform.Ads;

/// <summary>
/// Where the parts of a full-screen advertisement go in a window, in pixels: sizes follow the
/// window's shorter side, so the texts read the same at 720p and at 4K.
/// </summary>
public readonly record struct AdOverlayLayout(
    AdRect Screen,
    AdRect Card,
    AdRect Headline,
    AdRect Body,
    AdRect Status,
    AdRect CallToAction,
    AdRect CloseButton,
    AdRect Badge,
    float HeadlineFontPx,
    float BodyFontPx,
    float ButtonFontPx)
{
    public static AdOverlayLayout For(int widthPx, int heightPx)
    {
        float w = widthPx, h = heightPx;
        var unit = Math.Min(w, h) / 100f; // 1% of the shorter side
        var card = new AdRect(w * 0.12f, h * 0.12f, w * 0.76f, h * 0.76f);
        var headline = new AdRect(card.X + 4 * unit, card.Y + 12 * unit, card.Width - 8 * unit, 10 * unit);
        var body = new AdRect(card.X + 4 * unit, headline.Y + headline.Height + 3 * unit, card.Width - 8 * unit, 16 * unit);
        var cta = new AdRect(card.X + (card.Width - 36 * unit) / 2f, card.Y + card.Height - 18 * unit, 36 * unit, 10 * unit);
        var status = new AdRect(card.X + 4 * unit, cta.Y - 9 * unit, card.Width - 8 * unit, 6 * unit);
        var close = new AdRect(w - 24 * unit, 2.5f * unit, 21.5f * unit, 7 * unit);
        // Wide enough for "Test ad" at the button size, so the label stays inside the card.
        var badge = new AdRect(card.X + 2 * unit, card.Y + 2 * unit, 18 * unit, 5 * unit);
        return new AdOverlayLayout(new AdRect(0, 0, w, h), card, headline, body, status, cta, close, badge, 7 * unit, 4 * unit, 3.6f * unit);
    }
}
