using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One pointer's event: positions in screen pixels with Y up from the bottom left (window pixels
/// flipped), the movement since the last event, and the camera of the canvas that was hit.
/// One instance per pointer is reused for all its events.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The event camera of the canvas the press hit (null for a screen overlay).</summary>
    public Camera? PressEventCamera { get; internal set; }

    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>The graphic's object the press hit.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that received the press (down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drags.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool EligibleForClick { get; set; }
}

public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
