using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen. The arrows, the d-pad or the left stick move
/// the focus to the nearest reachable control in that direction; Enter or the gamepad's A presses it;
/// Escape or B presses the back button on screen. A control is reachable when it is navigable,
/// interactable and not covered (a pointer at its centre would reach it), so an open dialog keeps the
/// focus inside itself. When the focused control goes away (its screen closed or covered) the focus
/// moves to the highest <see cref="Selectable.FocusPriority"/> on screen: the new screen's primary action.
/// The mouse moving onto a reachable control takes the focus with it.
/// </summary>
public sealed class UiNavigator : EngineSystem
{
    /// <summary>Stick deflection that counts as a push; it must fall back below <see cref="StickRelease"/> to push again.</summary>
    public const float StickPush = 0.6f;
    public const float StickRelease = 0.3f;

    /// <summary>How much sideways offset weighs against distance along the direction when picking the next control.</summary>
    public const float SidewaysWeight = 2f;

    // Room made with the navigator: the first focus of a panel (the complete panel) collects into them.
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Selectable> _candidates = new(64);

    public UiNavigator() => UiRaycaster.Prepare();
    private readonly PointerEventData _press = new() { PointerId = -2 };
    private Selectable? _focused;
    private EventSystem? _events;
    private bool _stickHeld;

    /// <summary>Frames left in which a newly opened screen may still raise its primary action (its controls start a frame late).</summary>
    private int _settling;

    /// <summary>Frames a newly found focus keeps following the primary action.</summary>
    public const int SettleFrames = 3;

    /// <summary>After the event system: a click this frame has been routed before keys move the focus.</summary>
    public override int Order => -90;

    public Selectable? Focused => _focused;

    /// <summary>Colour and width (canvas units) of the focus outline the renderer draws.</summary>
    public Color OutlineColor { get; set; } = new(1f, 0.6f, 0.1f);
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>Corner radius of the outline in canvas units.</summary>
    public float OutlineRadius { get; set; } = 18f;

    /// <summary>Counts presses made through the focus (tests and tools read it).</summary>
    public int PressCount { get; private set; }

    /// <summary>Escape or B pressed a back button this frame (so the screen does not also treat it as its own back key).</summary>
    public bool BackHandledThisFrame { get; private set; }

    /// <summary>Raised with the control pressed by Enter, A, Escape or B.</summary>
    public event Action<Selectable>? Pressed;

    // PERF: runs every frame; walks the canvases only when the focus has to be found again.
    public override void Input()
    {
        BackHandledThisFrame = false;
        FollowMouse();
        if (_focused != null && !IsReachable(_focused)) SetFocus(null);
        if (_focused == null)
        {
            SetFocus(FindPrimary());
            _settling = SettleFrames;
        }
        else if (_settling > 0)
        {
            _settling--;
            var primary = FindPrimary();
            if (primary != null && primary.FocusPriority > _focused.FocusPriority) SetFocus(primary);
        }

        var input = Platform.Input.Input.System;
        var direction = ReadDirection(input);
        if (direction != Vector2.Zero)
        {
            _settling = 0;
            Move(direction);
        }

        // The UI reads keys as the devices report them: a full-screen advertisement captures the
        // game's controls, but its close button must still answer to Escape or B.
        if (input.GetKeyDownForUi(Key.Enter) || input.GetButtonDownForUi(GamepadButton.South))
        {
            if (_focused != null) Press(_focused);
        }
        else if (input.GetKeyDownForUi(Key.Escape) || input.GetButtonDownForUi(GamepadButton.East))
        {
            var back = FindBack();
            if (back != null)
            {
                BackHandledThisFrame = true;
                Press(back);
            }
        }
    }

    /// <summary>
    /// The mouse moved onto a control the focus can reach: the focus goes there, so the control under the
    /// mouse and the focused one are the same and one control is lit at a time.
    /// </summary>
    private void FollowMouse()
    {
        _events ??= Engine.HasCurrent ? Engine.Current.GetSystem<EventSystem>() : null;
        var over = _events?.MouseMovedOver;
        if (over == null) return;
        var target = over.GetComponent<Selectable>();
        if (target == null || target == _focused || !IsReachable(target)) return;
        SetFocus(target);
        _settling = 0;
    }

    /// <summary>Puts the focus on a control (null clears it; the next frame picks the primary action).</summary>
    public void SetFocus(Selectable? selectable)
    {
        if (_focused == selectable) return;
        if (_focused != null) _focused.IsFocused = false;
        _focused = selectable;
        if (selectable != null) selectable.IsFocused = true;
    }

    /// <summary>Moves the focus one step in a screen direction (Y up); false when nothing lies that way.</summary>
    public bool Move(Vector2 direction)
    {
        if (_focused == null)
        {
            SetFocus(FindPrimary());
            return _focused != null;
        }
        var from = Centre(_focused);
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        Collect();
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == _focused) continue;
            var offset = Centre(c) - from;
            var along = Vector2.Dot(offset, dir);
            if (along <= 1f) continue;
            var sideways = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            // Within about 63° of the direction: a control further round belongs to another direction.
            if (sideways > along * 2f) continue;
            var score = along + sideways * SidewaysWeight;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        _candidates.Clear();
        if (best == null) return false;
        SetFocus(best);
        return true;
    }

    /// <summary>The reachable control with the highest focus priority; among equals the lowest, then rightmost.</summary>
    public Selectable? FindPrimary()
    {
        Collect();
        Selectable? best = null;
        var bestCentre = Vector2.Zero;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            var centre = Centre(c);
            if (best == null || c.FocusPriority > best.FocusPriority ||
                (c.FocusPriority == best.FocusPriority && (centre.Y < bestCentre.Y - 1f || (MathF.Abs(centre.Y - bestCentre.Y) <= 1f && centre.X > bestCentre.X))))
            {
                best = c;
                bestCentre = centre;
            }
        }
        _candidates.Clear();
        return best;
    }

    /// <summary>Whether a control can take the focus now: navigable, interactable, active and not covered.</summary>
    public static bool IsReachable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable()) return false;
        var rect = s.GameObject.GetComponent<RectTransform>();
        if (rect == null) return false;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return false;
        var hit = UiRaycaster.Raycast(rect.Position + RectCentreOffset(rect), out _);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == s.GameObject) return true;
        return false;
    }

    private void Press(Selectable target)
    {
        PressCount++;
        Pressed?.Invoke(target);
        _press.Position = Centre(target);
        _press.PressPosition = _press.Position;
        _press.EligibleForClick = true;
        var handler = ExecuteEvents.GetHandler(target.GameObject, PointerEventKind.Click);
        if (handler != null) ExecuteEvents.Execute(handler, _press, PointerEventKind.Click);
    }

    private Selectable? FindBack()
    {
        Collect();
        Selectable? back = null;
        for (var i = 0; i < _candidates.Count && back == null; i++)
            if (_candidates[i].IsBackAction) back = _candidates[i];
        _candidates.Clear();
        return back;
    }

    private Vector2 ReadDirection(InputSystem input)
    {
        if (input.GetKeyDownForUi(Key.Up) || input.GetButtonDownForUi(GamepadButton.DpadUp)) return Vector2.UnitY;
        if (input.GetKeyDownForUi(Key.Down) || input.GetButtonDownForUi(GamepadButton.DpadDown)) return -Vector2.UnitY;
        if (input.GetKeyDownForUi(Key.Left) || input.GetButtonDownForUi(GamepadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetKeyDownForUi(Key.Right) || input.GetButtonDownForUi(GamepadButton.DpadRight)) return Vector2.UnitX;
        var pad = input.GamepadForUi;
        var stick = pad.Connected ? pad.LeftStick : Vector2.Zero;
        var length = stick.Length();
        if (_stickHeld)
        {
            if (length < StickRelease) _stickHeld = false;
            return Vector2.Zero;
        }
        if (length < StickPush) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>Fills the candidate list with the reachable controls of every canvas (cleared again by the caller).</summary>
    private void Collect()
    {
        _candidates.Clear();
        Canvas.GetSorted(_canvases);
        for (var i = 0; i < _canvases.Count; i++) CollectTree(_canvases[i].Transform);
    }

    private void CollectTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        for (var i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Selectable s && IsReachable(s)) _candidates.Add(s);
        for (var i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i));
    }

    private static Vector2 Centre(Selectable s)
    {
        var rect = s.GameObject.GetComponent<RectTransform>()!;
        return rect.Position + RectCentreOffset(rect);
    }

    /// <summary>From the pivot to the rectangle's centre, in screen pixels.</summary>
    private static Vector2 RectCentreOffset(RectTransform rect)
    {
        var r = rect.Rect;
        var m = rect.LocalToScreen;
        return Vector2.TransformNormal(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), m);
    }
}
