/*
 * Holds one gamepad reading as plain values, so assigning the struct copies it; the held buttons
 * share one int in which a button's enum number is its bit position.
 */
using System.Numerics;
namespace Platform.Input;

/// <summary>The first gamepad's reading: triggers 0..1, sticks −1..1 (Y up), buttons held.</summary>
public struct GamepadState
{
    public bool Connected;
    public float LeftTrigger;
    public float RightTrigger;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public int Buttons;

    public readonly bool IsDown(GamepadButton button) => (Buttons & (1 << (int)button)) != 0;

    public void SetButton(GamepadButton button, bool down)
    {
        if (down) Buttons |= 1 << (int)button;
        else Buttons &= ~(1 << (int)button);
    }
}
