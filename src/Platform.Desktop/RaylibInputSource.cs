/*
 * Copies raylib's current device state into the engine's InputState on each Poll. Keys and pad
 * buttons are translated through two static tables built once, so polling only looks them up.
 * Pointers and the gamepad are rebuilt from nothing at every poll, so a lifted finger or an
 * unplugged pad leaves nothing behind. Poll keeps no state of its own between calls.
 */
using System.Numerics;
using Platform.Input;
using Raylib_cs;
using PadButton = Platform.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Platform.Desktop;

/// <summary>Reads the window's keyboard, mouse (as pointer 0 while the left button is down), touches and first gamepad.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by the engine's Key value; the entry gives the raylib key to ask about.
    /// </summary>
    private static readonly KeyboardKey[] _keyMap = BuildKeyMap();

    private static readonly (PadButton Ours, RlPadButton Theirs)[] _padMap =
    {
        (PadButton.South, RlPadButton.RightFaceDown),
        (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft),
        (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.Select, RlPadButton.MiddleLeft),
        (PadButton.DpadUp, RlPadButton.LeftFaceUp),
        (PadButton.DpadDown, RlPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RlPadButton.LeftFaceLeft),
        (PadButton.DpadRight, RlPadButton.LeftFaceRight),
    };

    public void Poll(InputState state, double gameTime)
    {
        // Starts at 1, so slot 0 of the state is left untouched.
        for (var i = 1; i < KeyInfo.KeyCount; i++) state.Keys[i] = Raylib.IsKeyDown(_keyMap[i]);

        var mouse = Raylib.GetMousePosition();
        state.HasMouse = true;
        state.MousePosition = mouse;
        state.HasTilt = false;
        // Must come before any SetPointer below, or pointers from the last poll would stay down.
        state.ClearPointers();
        // Two or more touches replace the mouse as pointers; a single touch counts only through
        // the left button, as pointer 0.
        var touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            // Touches beyond MaxPointers are dropped. The ids come from raylib, so they need not
            // match the loop index.
            for (var i = 0; i < touches && i < InputState.MaxPointers; i++)
                state.SetPointer(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            state.SetPointer(0, mouse);
        }

        var pad = new GamepadState();
        if (Raylib.IsGamepadAvailable(0))
        {
            pad.Connected = true;
            // Triggers rest at −1 in raylib.
            pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps [-1, 1] to [0, 1]: -1 gives 0, 0 gives 0.5 and 1 gives 1.
            pad.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            // Raylib's stick Y grows downwards; negating it makes pushing up positive.
            pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            foreach (var (ours, theirs) in _padMap) pad.SetButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
        }
        state.Gamepad = pad;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[KeyInfo.KeyCount];
        // The offset carries over only while both enums list these keys consecutively in the same
        // order: Key.C is A + 2, giving KeyboardKey.A + 2. The digit and function key loops rely
        // on the same.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        // Keys without a rule here keep the array's zero value, KeyboardKey.Null, so a new Key
        // needs its own entry.
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
