using System.Numerics;
namespace Platform.Input;

/// <summary>
/// Plays an input script: each event applies once the game clock reaches its time. Layered over an
/// optional live source, so a scripted run still answers the real keyboard (keys OR, script pointers win).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<InputScriptEvent> _events;
    private readonly IInputSource? _live;
    private readonly InputState _scripted = new();
    private int _next;

    public ScriptedInputSource(List<InputScriptEvent> events, IInputSource? live = null)
    {
        _events = events;
        _live = live;
    }

    public bool Finished => _next >= _events.Count;

    public void Poll(InputState state, double time)
    {
        // The live source rewrites the whole state each frame; without one the script owns it.
        if (_live != null) _live.Poll(state, time);
        else Reset(state);
        // PERF: plain index walk over the sorted events.
        // A release of something pressed in this same poll waits for the next one: a frame longer
        // than the press (a slow first frame of a screen) must not swallow the press.
        var pressed = 0UL;
        while (_next < _events.Count && _events[_next].Time <= time + 1e-9)
        {
            var e = _events[_next];
            var bit = PressBit(e);
            if (bit != 0 && !IsPress(e) && (pressed & bit) != 0) break;
            if (IsPress(e)) pressed |= bit;
            Apply(e);
            _next++;
        }

        for (var i = 0; i < KeyInfo.KeyCount; i++) state.Keys[i] |= _scripted.Keys[i];
        for (var i = 0; i < _scripted.PointerCount; i++) state.SetPointer(_scripted.PointerId(i), _scripted.PointerPosition(i));
        if (_scripted.HasMouse)
        {
            state.HasMouse = true;
            state.MousePosition = _scripted.MousePosition;
        }
        if (_scripted.HasTilt)
        {
            state.HasTilt = true;
            state.Tilt = _scripted.Tilt;
        }
        if (_scripted.Gamepad.Connected) state.Gamepad = _scripted.Gamepad;
    }

    /// <summary>One bit per key, pad button or pointer an event presses or releases; 0 for other events.</summary>
    private static ulong PressBit(in InputScriptEvent e) => e.Kind switch
    {
        InputScriptEventKind.Key => 1UL << ((int)e.Key % 40),
        InputScriptEventKind.PadButton => 1UL << (40 + (int)e.Button % 16),
        InputScriptEventKind.PointerDown or InputScriptEventKind.PointerUp => 1UL << (56 + Math.Abs(e.PointerId) % 8),
        _ => 0UL,
    };

    private static bool IsPress(in InputScriptEvent e) => e.Kind switch
    {
        InputScriptEventKind.Key or InputScriptEventKind.PadButton => e.Down,
        InputScriptEventKind.PointerDown => true,
        _ => false,
    };

    private static void Reset(InputState state)
    {
        Array.Clear(state.Keys);
        state.ClearPointers();
        state.HasTilt = false;
        state.Gamepad = default;
    }

    private void Apply(in InputScriptEvent e)
    {
        switch (e.Kind)
        {
            case InputScriptEventKind.Key:
                _scripted.Keys[(int)e.Key] = e.Down;
                break;
            case InputScriptEventKind.PointerDown:
            case InputScriptEventKind.PointerMove:
                _scripted.SetPointer(e.PointerId, e.Position);
                _scripted.HasMouse = true;
                _scripted.MousePosition = e.Position;
                break;
            case InputScriptEventKind.PointerUp:
                _scripted.ReleasePointer(e.PointerId);
                break;
            case InputScriptEventKind.Tilt:
                _scripted.HasTilt = true;
                _scripted.Tilt = e.Value;
                break;
            case InputScriptEventKind.PadAxis:
                _scripted.Gamepad.Connected = true;
                SetAxis(ref _scripted.Gamepad, e.Axis, e.Value);
                break;
            case InputScriptEventKind.PadButton:
                _scripted.Gamepad.Connected = true;
                _scripted.Gamepad.SetButton(e.Button, e.Down);
                break;
        }
    }

    private static void SetAxis(ref GamepadState pad, PadAxis axis, float value)
    {
        switch (axis)
        {
            case PadAxis.LeftTrigger: pad.LeftTrigger = value; break;
            case PadAxis.RightTrigger: pad.RightTrigger = value; break;
            case PadAxis.LeftStickX: pad.LeftStick.X = value; break;
            case PadAxis.LeftStickY: pad.LeftStick.Y = value; break;
            case PadAxis.RightStickX: pad.RightStick.X = value; break;
            case PadAxis.RightStickY: pad.RightStick.Y = value; break;
        }
    }
}
