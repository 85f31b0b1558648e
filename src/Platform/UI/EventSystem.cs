/*
 * Turns polled touches and the mouse position into pointer events on UI objects. Input walks the
 * touches, fetches the data kept for each finger and hands it to Press, Move or Release, then runs
 * Hover for the mouse. UiRaycaster picks the graphic, and ExecuteEvents finds and calls the
 * handlers. Press stores its targets in the pointer's data and the later steps work from them, so
 * a press has to come first.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Routes pointers to the UI after input is polled: press to the topmost graphic's nearest down/click
/// handler, drags (after <see cref="DragThreshold"/> pixels) to its nearest drag handler, up and click
/// on release, and mouse hover enter/exit. Each touch is routed on its own.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Pixels a pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Hover uses this id so it never collides with a finger.</summary>
    public const int MousePointerId = -1;

    /// <summary>
    /// Runs parallel to _ids: slot i belongs to pointer _ids[i], and only the first _count slots
    /// are in use. Instances past _count are kept for later pointers.
    /// </summary>
    private readonly PointerEventData[] _pointers = new PointerEventData[InputState.MaxPointers];
    private readonly int[] _ids = new int[InputState.MaxPointers];
    private readonly PointerEventData _hover = new() { PointerId = MousePointerId };
    private int _count;

    public override int Order => -100;

    /// <summary>Whether any pointer is pressing a UI element now.</summary>
    public bool AnyPointerOverUi { get; private set; }

    /// <summary>The element under the mouse when the mouse moved this frame; null on a frame it stood still.</summary>
    public GameObject? MouseMovedOver { get; private set; }

    private bool _mouseSeen;

    public override void Input()
    {
        var input = Platform.Input.Input.System;
        var pressing = false;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = DataFor(touch.FingerId);
            // Touches measure Y down from the top and the UI measures it up from the bottom: at
            // height 1080, Y 100 becomes 980.
            var position = new Vector2(touch.Position.X, Screen.Height - touch.Position.Y);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    data.Delta = Vector2.Zero;
                    data.Position = position;
                    Press(data);
                    break;
                case TouchPhase.Moved:
                    data.Delta = position - data.Position;
                    data.Position = position;
                    Move(data);
                    break;
                case TouchPhase.Ended:
                    data.Delta = Vector2.Zero;
                    Release(data);
                    Forget(touch.FingerId);
                    // Skips the pressing check below, so a finger lifted now no longer counts.
                    continue;
            }
            // Counts only presses that found a handler; a graphic with no down, click or drag
            // handler on it or its parents leaves both null.
            pressing |= data.PointerPress != null || data.PointerDrag != null;
        }
        AnyPointerOverUi = pressing;
        Hover(input);
    }

    /// <summary>Presses at a screen point (pixels, Y up) as pointer <paramref name="id"/>; for tools and tests.</summary>
    public PointerEventData Press(int id, Vector2 screenPoint)
    {
        var data = DataFor(id);
        data.Position = screenPoint;
        data.Delta = Vector2.Zero;
        Press(data);
        return data;
    }

    public void MoveTo(int id, Vector2 screenPoint)
    {
        var data = DataFor(id);
        data.Delta = screenPoint - data.Position;
        data.Position = screenPoint;
        Move(data);
    }

    public void Release(int id)
    {
        var data = DataFor(id);
        data.Delta = Vector2.Zero;
        Release(data);
        Forget(id);
    }

    /// <summary>
    /// A miss passes null through GetHandler, which leaves the pointer without targets, so its
    /// later moves do nothing.
    /// </summary>
    private void Press(PointerEventData data)
    {
        var hit = UiRaycaster.Raycast(data.Position, out var canvas);
        var go = hit?.GameObject;
        data.PressPosition = data.Position;
        data.PressEventCamera = canvas?.EventCamera;
        data.EnterEventCamera = canvas?.EventCamera;
        data.RawPointerPress = go;
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;

        var downTarget = ExecuteEvents.GetHandler(go, PointerEventKind.Down);
        var clickTarget = ExecuteEvents.GetHandler(go, PointerEventKind.Click);
        // A down handler wins even when a click handler sits nearer to the graphic. The drag
        // target is looked up separately and may be another object.
        data.PointerPress = downTarget ?? clickTarget;
        data.PointerDrag = ExecuteEvents.GetHandler(go, PointerEventKind.Drag);
        if (downTarget != null) ExecuteEvents.Execute(downTarget, data, PointerEventKind.Down);
    }

    private static void Move(PointerEventData data)
    {
        if (data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            // Compares squares, measured from the press point so that slow moves add up: an offset
            // of (6, 7) gives 85 and waits, (6, 8) gives 100 and starts the drag.
            if ((data.Position - data.PressPosition).LengthSquared() < DragThreshold * DragThreshold) return;
            data.Dragging = true;
            // The move that starts the drag also delivers the first Drag below.
            ExecuteEvents.Execute(ExecuteEvents.GetHandler(data.PointerDrag, PointerEventKind.BeginDrag), data, PointerEventKind.BeginDrag);
        }
        ExecuteEvents.Execute(data.PointerDrag, data, PointerEventKind.Drag);
    }

    /// <summary>
    /// Sends up, click and end of drag in that order, and clears the targets only afterwards so
    /// that handlers can still read them.
    /// </summary>
    private static void Release(PointerEventData data)
    {
        if (data.PointerPress != null) ExecuteEvents.Execute(ExecuteEvents.GetHandler(data.PointerPress, PointerEventKind.Up), data, PointerEventKind.Up);
        var hit = UiRaycaster.Raycast(data.Position, out _);
        var clickTarget = ExecuteEvents.GetHandler(hit?.GameObject, PointerEventKind.Click);
        // The release point is raycast again, so a click needs the pointer to end over the object
        // that took the press. Dragging alone does not cancel it, but a handler can by clearing
        // EligibleForClick.
        if (data.EligibleForClick && clickTarget != null && clickTarget == data.PointerPress) ExecuteEvents.Execute(clickTarget, data, PointerEventKind.Click);
        if (data.Dragging && data.PointerDrag != null) ExecuteEvents.Execute(ExecuteEvents.GetHandler(data.PointerDrag, PointerEventKind.EndDrag), data, PointerEventKind.EndDrag);
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
    }

    private void Hover(InputSystem input)
    {
        MouseMovedOver = null;
        if (!input.Raw.HasMouse) return;
        var mouse = input.Raw.MousePosition;
        var position = new Vector2(mouse.X, Screen.Height - mouse.Y);
        _hover.Delta = position - _hover.Position;
        _hover.Position = position;
        // The first reading is where the mouse happens to rest, not a move.
        var moved = _mouseSeen && _hover.Delta != Vector2.Zero;
        _mouseSeen = true;
        var hit = UiRaycaster.Raycast(position, out var canvas);
        var target = ExecuteEvents.GetHandler(hit?.GameObject, PointerEventKind.Enter);
        if (moved) MouseMovedOver = target;
        // An unchanged target, null included, sends nothing, so Enter and Exit come only on a
        // change.
        if (target == _hover.PointerEnter) return;
        // Exit goes out while PointerEnter and EnterEventCamera still describe the old target;
        // both are replaced before Enter.
        if (_hover.PointerEnter != null) ExecuteEvents.Execute(_hover.PointerEnter, _hover, PointerEventKind.Exit);
        _hover.PointerEnter = target;
        _hover.EnterEventCamera = canvas?.EventCamera;
        if (target != null) ExecuteEvents.Execute(target, _hover, PointerEventKind.Enter);
    }

    private PointerEventData DataFor(int id)
    {
        for (var i = 0; i < _count; i++)
            if (_ids[i] == id) return _pointers[i];
        if (_count == _pointers.Length) return _pointers[_count - 1];
        _ids[_count] = id;
        var data = _pointers[_count] ??= new PointerEventData();
        data.PointerId = id;
        _count++;
        return data;
    }

    /// <summary>
    /// Moves the last live slot into the gap and parks the freed instance behind it for reuse:
    /// forgetting A in A, B, C leaves C, B in use and A's data in slot 2. An unknown id changes
    /// nothing.
    /// </summary>
    private void Forget(int id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] != id) continue;
            var data = _pointers[i];
            _count--;
            _ids[i] = _ids[_count];
            _pointers[i] = _pointers[_count];
            _pointers[_count] = data;
            return;
        }
    }
}
