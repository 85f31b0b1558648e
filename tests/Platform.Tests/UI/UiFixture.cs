/*
 * Sets up a running engine for UI tests and offers helpers that build canvases, rectangles and
 * images by code. Tests place a raw pointer with PointerAt or PointerUp and then call Run.Step,
 * which lets the input and event systems act on it. EventProbe, put on an object, writes down the
 * pointer events that arrive there, for tests to compare with the expected order.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>An engine with input and pointer routing, a window size and helpers to build UI in canvas units.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture(int width = 1920, int height = 1080)
    {
        Run = new SceneRunner();
        Screen.SetSize(width, height);
        Input = new InputSystem();
        Run.Engine.AddSystem(Input);
        Events = new EventSystem();
        Run.Engine.AddSystem(Events);
    }

    protected SceneRunner Run { get; }
    protected InputSystem Input { get; }
    protected EventSystem Events { get; }

    protected static Canvas NewCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        // The canvas object gets its RectTransform first, so the canvas and the children placed
        // under it have a rectangle to work with.
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Both anchors are set to the same point, so the size is the rectangle's real size and does
    /// not stretch with the parent. The position is an offset from that point: anchor (1, 0.5) with
    /// position (−200, 0) in a 1920-wide canvas puts the centre at x = 1720.
    /// </summary>
    protected static RectTransform NewRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    protected static Image NewImage(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        NewRect(name, parent, anchor, position, size).GameObject.AddComponent<Image>();

    /// <summary>A pointer at window pixels (top-left origin) for the next frame.</summary>
    protected void PointerAt(float x, float y, int id = 0) => Input.Raw.SetPointer(id, new Vector2(x, y));

    /// <summary>
    /// Takes effect in the next frame, so a test must call Run.Step before it looks at the result.
    /// </summary>
    protected void PointerUp(int id = 0) => Input.Raw.ReleasePointer(id);

    public virtual void Dispose()
    {
        Run.Dispose();
        // The screen size is static and outlives the test, so it goes back to the default for a
        // fixture that was built with another size.
        Screen.SetSize(1920, 1080);
    }
}

/// <summary>Records the pointer events an object receives.</summary>
public sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Holds the object passed to the handler, not a copy, and is null until a first event arrives.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);

    /// <summary>
    /// Handlers pass through here, so the journal's last word and Last belong to the same event.
    /// </summary>
    private void Note(string what, PointerEventData e)
    {
        Journal.Add(what);
        Last = e;
    }
}
