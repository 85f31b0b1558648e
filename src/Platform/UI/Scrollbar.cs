/*
 * Turns pointer presses and drags into a value and places the handle to match. Positions are
 * fractions of the bar: the handle covers _size of it and the value spreads over the remaining 1 -
 * _size. A drag, or a press beside the handle, goes through FollowPointer to Set, which clamps,
 * stores, moves the handle and notifies. Assigning Direction or HandleRect redraws nothing, so set
 * them before Value or Size.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>A 0..1 value shown by a handle of relative <see cref="Size"/> moving along the bar; dragged by the handle.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _size = 0.2f;
    /// <summary>
    /// Pointer's distance from the handle's centre at the press, as a fraction of the bar.
    /// </summary>
    private float _grabOffset;

    public SliderDirection Direction { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>0..1; values outside are clamped.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _grabOffset = 0f;
        if (!IsInteractable()) return;
        var along = Along(eventData.Position);
        var start = _value * (1f - _size);
        // A press on the handle keeps its grip, so the handle does not jump: at value 0.5 and size
        // 0.2 it spans 0.4 to 0.6, and a press at 0.45 stores -0.05.
        if (along >= start && along <= start + _size) _grabOffset = along - start - _size * 0.5f;
        else FollowPointer(eventData);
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
        var free = 1f - _size;
        var centre = Along(eventData.Position) - _grabOffset;
        // A handle that fills the bar has no travel, so the value is 0 and the division is
        // skipped.
        Value = free <= 0f ? 0f : (centre - _size * 0.5f) / free;
    }

    /// <summary>Pointer position along the bar, 0..1 in the bar's direction.</summary>
    private float Along(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return 0f;
        var local = rect.ScreenToLocal(screenPoint);
        var r = rect.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Not clamped here: a pointer beyond an end gives a result outside 0..1, which Set clamps.
        var t = vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        return Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        var v = Mathf.Clamp01(value);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        var start = _value * (1f - _size);
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Mirrors the whole handle, not just its start: start 0.2 with size 0.2 becomes 0.6 to
        // 0.8.
        var lo = reversed ? 1f - start - _size : start;
        var hi = lo + _size;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        HandleRect.AnchorMin = vertical ? new Vector2(0f, lo) : new Vector2(lo, 0f);
        HandleRect.AnchorMax = vertical ? new Vector2(1f, hi) : new Vector2(hi, 1f);
    }
}
