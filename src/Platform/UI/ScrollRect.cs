using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A horizontal scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; on
/// release it keeps moving with the drag's velocity, decelerating by <see cref="DecelerationRate"/> per
/// second, and stops at the ends. <see cref="HorizontalNormalizedPosition"/> is 0 at the first page, 1 at the last.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastDragPosition;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting (default 0.135).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speeds below this (canvas units per second) stop the coasting.</summary>
    public float StopSpeed { get; set; } = 1f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool Dragging => _dragging;

    public float HorizontalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            if (range <= 0f || Content == null) return 0f;
            return Mathf.Clamp01(-ContentOffset() / range);
        }
        set
        {
            if (Content == null) return;
            var range = ScrollRange();
            var target = -Mathf.Clamp01(value) * MathF.Max(0f, range);
            SetContentOffset(target);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastDragPosition = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null || !Horizontal) return;
        var scale = ScaleOf(Content);
        var delta = (eventData.Position - _lastDragPosition) / scale;
        _lastDragPosition = eventData.Position;
        SetContentOffset(ContentOffset() + delta.X);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var newVelocity = new Vector2(delta.X / dt, 0f);
            _velocity = Inertia ? Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f)) : Vector2.Zero;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    // Hidden mid-drag, no end-drag arrives: without this the view would stay "dragging" and never coast again.
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (_dragging || Content == null) return;
        if (!Inertia || _velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity.X) < StopSpeed) _velocity = Vector2.Zero;
        var before = ContentOffset();
        var after = SetContentOffset(before + _velocity.X * dt);
        if (after != before + _velocity.X * dt) _velocity = Vector2.Zero;
    }

    private float ScrollRange()
    {
        if (Content == null) return 0f;
        var view = (Viewport ?? GetComponent<RectTransform>())?.Size.X ?? 0f;
        return Content.Size.X - view;
    }

    /// <summary>How far the content's left edge sits right of the viewport's left edge (0 or negative), in canvas units.</summary>
    private float ContentOffset()
    {
        var view = Viewport ?? GetComponent<RectTransform>();
        if (Content == null || view == null) return 0f;
        Span<Vector2> content = stackalloc Vector2[4];
        Span<Vector2> viewport = stackalloc Vector2[4];
        Content.GetScreenCorners(content);
        view.GetScreenCorners(viewport);
        return (content[0].X - viewport[0].X) / ScaleOf(Content);
    }

    /// <summary>Moves the content to an offset clamped to the scroll range; returns the offset reached.</summary>
    private float SetContentOffset(float offset)
    {
        if (Content == null) return 0f;
        var range = MathF.Max(0f, ScrollRange());
        var clamped = Mathf.Clamp(offset, -range, 0f);
        var current = ContentOffset();
        if (clamped == current) return clamped;
        var before = HorizontalNormalizedPosition;
        Content.AnchoredPosition += new Vector2(clamped - current, 0f);
        if (HorizontalNormalizedPosition != before) OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, 0f));
        return clamped;
    }

    private static float ScaleOf(RectTransform rect)
    {
        var m = rect.LocalToScreen;
        var s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return s <= 0f ? 1f : s;
    }
}
