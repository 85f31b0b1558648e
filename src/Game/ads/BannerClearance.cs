using Platform.Ads;
using Platform.UI;

/// <summary>
/// Keeps a piece of the game's interface out from under the visible banners: when its window rectangle
/// meets one, it moves vertically into the free band between the banners at the top and those at the
/// bottom (that overlap it horizontally). A modal panel (<see cref="Shrink"/>) also scales down when the
/// band is shorter than it, so its buttons stay reachable above a medium rectangle. Banners are placed
/// by remote settings, so the layout is worked out each frame rather than fixed in the scene.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>Space kept between the element and a banner, in dp.</summary>
    public const float GapDp = 8f;

    /// <summary>Whether the element may scale down to fit the free band (modal panels), not only move.</summary>
    public bool Shrink;

    private readonly List<BannerView> _banners = new(4);
    private RectTransform? _rect;
    private Vector2 _appliedOffset;
    private float _appliedScale = 1f;

    /// <summary>Whether the last layout had to move or shrink the element.</summary>
    public bool IsDisplaced => _appliedOffset != Vector2.Zero || _appliedScale != 1f;

    // PERF: runs every frame for each shown element; no allocation (the banner list is reused).
    protected override void LateUpdate()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        Restore();

        _banners.Clear();
        AdNetwork.Current.GetBanners(_banners);
        var (x, y, w, h) = _rect.GetWindowRect();
        float screenHeight = AdScreen.HeightPx, top = 0f, bottom = screenHeight;
        var covered = false;
        for (var i = 0; i < _banners.Count; i++)
        {
            var banner = _banners[i];
            if (!banner.IsVisible) continue;
            var at = banner.PixelRect;
            if (at.X >= x + w || at.X + at.Width <= x) continue;
            // Every anchor is at the top or the bottom edge of the window.
            if (at.Y + at.Height * 0.5f < screenHeight * 0.5f) top = MathF.Max(top, at.Y + at.Height);
            else bottom = MathF.Min(bottom, at.Y);
            if (at.Y < y + h && at.Y + at.Height > y) covered = true;
        }
        if (!covered) return;

        var gap = GapDp * AdScreen.Scale;
        var room = bottom - top - 2f * gap;
        if (Shrink && h > room && room > 0f)
        {
            _appliedScale = room / h;
            Transform.LocalScale *= _appliedScale;
            (_, y, _, h) = _rect.GetWindowRect();
        }
        // Move as little as needed; if it still cannot fit, keep its top clear of the top banners.
        var wantedTop = MathF.Max(MathF.Min(y, bottom - gap - h), top + gap);
        var before = _rect.AnchoredPosition;
        _rect.Position -= new Vector2(0f, wantedTop - y); // screen positions are Y up
        _appliedOffset = _rect.AnchoredPosition - before;
    }

    protected override void OnDisable()
    {
        _rect ??= GetComponent<RectTransform>();
        Restore();
    }

    /// <summary>Undoes the last layout, so other components' changes to position and scale are kept.</summary>
    private void Restore()
    {
        if (_rect == null) return;
        if (_appliedOffset != Vector2.Zero) _rect.AnchoredPosition -= _appliedOffset;
        if (_appliedScale != 1f) Transform.LocalScale /= _appliedScale;
        _appliedOffset = Vector2.Zero;
        _appliedScale = 1f;
    }
}
