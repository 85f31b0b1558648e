/*
 * Maps a pointer position to a value in a range and lays out a fill and a handle from it. Presses
 * and drags both go through FollowPointer, which sets NormalizedValue, which sets Value, so
 * pointer input gets the same clamping, rounding and notification as assignments from code. Set is
 * the one place that stores the value and redraws. Changing the range, WholeNumbers, Direction or
 * either rectangle takes effect at the next Set, so configure those before the value.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The way the value grows; Scrollbar uses it too. LeftToRight comes first, so it is the default of
/// an unset Direction.
/// </summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider; the fill rectangle stretches and the handle moves with it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0, avoiding a division by zero. A reversed range works: from 10
        // to 0, the value 2.5 reads as 0.75.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData);
    }

    private void FollowPointer(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var local = rect.ScreenToLocal(eventData.Position);
        var r = rect.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Mathf.Clamp01(t);
    }

    private void Set(float value, bool notify)
    {
        // The bounds are sorted first because MinValue may be the larger one.
        var v = Mathf.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves round to the even number: the middle of a 0 to 5 range is 2.5 and becomes 2.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Raised last, so listeners see the stored value and the updated visuals; setting an equal
        // value redraws but raises nothing.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = Mathf.Clamp01(NormalizedValue);
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                // The fill grows from the far end: at n 0.25 it covers 0.75 to 1.
                if (reversed) min.Y = 1f - n;
                else max.Y = n;
            }
            else if (reversed) min.X = 1f - n;
            else max.X = n;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var p = reversed ? 1f - n : n;
            // Both anchors share p along the slider, so the value moves the handle without
            // stretching it.
            var min = vertical ? new Vector2(0f, p) : new Vector2(p, 0f);
            var max = vertical ? new Vector2(1f, p) : new Vector2(p, 1f);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
