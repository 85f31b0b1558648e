using Platform.Input;
using Platform.UI;

namespace Game.Tests.tools;

/// <summary>The one device a recorded walk is played with.</summary>
public enum WalkDevice
{
    Keyboard,
    Gamepad,
    Mouse,
}

/// <summary>
/// The recorder's hands on one device: it turns "press this button", "go back" and the driving intents
/// into input-script events, appended to the script the run is playing as it goes, so the recording
/// is exactly what a replay plays. Events are stamped 2 ms before the frame that applies them and
/// rounded to the millisecond the file keeps.
/// </summary>
public sealed class WalkHands
{
    /// <summary>How long a tapped key, button or click stays down.</summary>
    public const double TapSeconds = 0.1;

    /// <summary>Pause after a focus move before the next UI action.</summary>
    public const double MoveGap = 0.25;

    /// <summary>Pause after a press (Enter, A, a click, back) before the next one.</summary>
    public const double PressGap = 1.0;

    private readonly List<InputScriptEvent> _script;
    private readonly Engine _engine;
    private readonly float _dt;
    private readonly List<InputScriptEvent> _pendingUps = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly Dictionary<PadAxis, float> _axes = new();
    private double _uiFreeAt;
    private Selectable? _lastFocus;
    private bool _lastMoveVertical;
    private int _stuckMoves;

    public WalkHands(WalkDevice device, List<InputScriptEvent> script, Engine engine, float dt)
    {
        Device = device;
        _script = script;
        _engine = engine;
        _dt = dt;
    }

    public WalkDevice Device { get; }

    /// <summary>The single pointer of the mouse (its driving takes turns on it).</summary>
    public WalkPointer Pointer => _pointer ??= new WalkPointer(this);
    private WalkPointer? _pointer;

    /// <summary>The time the next frame's input poll sees, less 2 ms, in the file's precision.</summary>
    public double Stamp => Math.Round(_engine.Clock.RealTime + _dt - 0.002, 3);

    /// <summary>The next frame's clock time.</summary>
    public double Now => _engine.Clock.RealTime + _dt;

    public bool UiFree => Now >= _uiFreeAt;

    /// <summary>Writes the releases that fall due before the next frame; call once a frame first.</summary>
    public void BeginFrame()
    {
        _pointer?.BeginFrame();
        for (var i = 0; i < _pendingUps.Count; i++)
        {
            var e = _pendingUps[i];
            if (e.Time > Stamp + 1e-9) continue;
            Emit(e with { Time = Stamp });
            _pendingUps.RemoveAt(i--);
            if (e.Kind == InputScriptEventKind.PointerUp) _pointer?.MarkUp();
        }
    }

    internal void Emit(InputScriptEvent e) => _script.Add(e);

    /// <summary>A click's release is still to come.</summary>
    public bool ClickPending
    {
        get
        {
            foreach (var e in _pendingUps)
                if (e.Kind == InputScriptEventKind.PointerUp) return true;
            return false;
        }
    }

    /// <summary>Presses a control on screen: the mouse clicks its centre, keys and pad move the focus to it and confirm.</summary>
    public void Press(Selectable target)
    {
        if (!UiFree) return;
        if (Device == WalkDevice.Mouse)
        {
            if (Pointer.TryClick(Centre(target))) _uiFreeAt = Now + PressGap;
            return;
        }
        var nav = _engine.GetSystem<UiNavigator>();
        var focused = nav?.Focused;
        if (focused == target)
        {
            Tap(Key.Enter, GamepadButton.South);
            _uiFreeAt = Now + PressGap;
            return;
        }
        if (focused == null)
        {
            _uiFreeAt = Now + MoveGap;
            return;
        }
        // A move that left the focus where it was tries the other axis next.
        if (focused == _lastFocus) _stuckMoves++;
        else _stuckMoves = 0;
        _lastFocus = focused;
        var d = Centre(target) - Centre(focused);
        var vertical = MathF.Abs(d.Y) > MathF.Abs(d.X);
        if (_stuckMoves > 0 && _stuckMoves % 2 == 1) vertical = !_lastMoveVertical;
        _lastMoveVertical = vertical;
        // Window pixels: Y grows downwards.
        if (vertical) Tap(d.Y < 0 ? Key.Up : Key.Down, d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        else Tap(d.X < 0 ? Key.Left : Key.Right, d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight);
        _uiFreeAt = Now + MoveGap;
    }

    /// <summary>Goes back (closes an advertisement, pauses, leaves a panel): Escape, B, or a click on the back button on screen.</summary>
    public bool Back()
    {
        if (!UiFree) return false;
        if (Device == WalkDevice.Mouse)
        {
            var back = WalkScreen.FindBack(_engine);
            if (back == null || !Pointer.TryClick(Centre(back))) return false;
        }
        else
        {
            Tap(Key.Escape, GamepadButton.East);
        }
        _uiFreeAt = Now + PressGap;
        return true;
    }

    /// <summary>Pauses the game: Escape, the pad's Start, or a click on the pause button.</summary>
    public void Pause()
    {
        if (!UiFree) return;
        if (Device == WalkDevice.Mouse)
        {
            var pause = WalkScreen.FindClickable(_engine, "PauseButton");
            if (pause == null || !Pointer.TryClick(Centre(pause))) return;
        }
        else
        {
            Tap(Key.Escape, GamepadButton.Start);
        }
        _uiFreeAt = Now + PressGap;
    }

    /// <summary>Holds or releases a key (keyboard walk).</summary>
    public void HoldKey(Key key, bool down)
    {
        if (down ? !_keysDown.Add(key) : !_keysDown.Remove(key)) return;
        Emit(new InputScriptEvent(Stamp, InputScriptEventKind.Key, Key: key, Down: down));
    }

    /// <summary>Sets a pad axis (gamepad walk); only changes are written.</summary>
    public void SetAxis(PadAxis axis, float value)
    {
        if (_axes.TryGetValue(axis, out var was) && was == value) return;
        _axes[axis] = value;
        Emit(new InputScriptEvent(Stamp, InputScriptEventKind.PadAxis, Axis: axis, Value: value));
    }

    /// <summary>A key or pad button down now and up <see cref="TapSeconds"/> later.</summary>
    public void Tap(Key key, GamepadButton button)
    {
        if (Device == WalkDevice.Gamepad)
        {
            Emit(new InputScriptEvent(Stamp, InputScriptEventKind.PadButton, Button: button, Down: true));
            _pendingUps.Add(new InputScriptEvent(Stamp + TapSeconds, InputScriptEventKind.PadButton, Button: button, Down: false));
        }
        else
        {
            Emit(new InputScriptEvent(Stamp, InputScriptEventKind.Key, Key: key, Down: true));
            _pendingUps.Add(new InputScriptEvent(Stamp + TapSeconds, InputScriptEventKind.Key, Key: key, Down: false));
        }
    }

    /// <summary>A click: pointer down at a window point now, up there <see cref="TapSeconds"/> later.</summary>
    public void Click(Vector2 at)
    {
        Emit(new InputScriptEvent(Stamp, InputScriptEventKind.PointerDown, Position: Round(at)));
        _pendingUps.Add(new InputScriptEvent(Stamp + TapSeconds, InputScriptEventKind.PointerUp, Position: Round(at)));
    }

    /// <summary>A UI control's centre in window pixels from the top left.</summary>
    public static Vector2 Centre(Component c)
    {
        var r = c.GameObject.GetComponent<RectTransform>()!.GetWindowRect();
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Window points are written to a tenth of a pixel.</summary>
    public static Vector2 Round(Vector2 p) => new(MathF.Round(p.X, 1), MathF.Round(p.Y, 1));
}
