using System.Numerics;
namespace Platform.Input;

/// <summary>
/// Static access to the running engine's input: keys, the "Horizontal"/"Vertical" axes, touches,
/// the mouse, the emulated accelerometer, the gamepad and the back key (Escape).
/// </summary>
public static class Input
{
    public static InputSystem System => Engine.Current.GetOrAddSystem<InputSystem>();

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>The device's back key (Escape, or a gamepad's B or Start) was pressed this frame.</summary>
    public static bool BackPressed => System.GetKeyDown(Key.Escape) || System.GetButtonDown(GamepadButton.East) || System.GetButtonDown(GamepadButton.Start);

    /// <summary>"Horizontal" or "Vertical", −1..1; other names read 0 with a warning.</summary>
    public static float GetAxis(string name)
    {
        if (string.Equals(name, "Horizontal", StringComparison.Ordinal)) return System.Horizontal;
        if (string.Equals(name, "Vertical", StringComparison.Ordinal)) return System.Vertical;
        Log.Warning("Input axis \"{0}\" is not set up", name);
        return 0f;
    }

    /// <summary>Accelerometer reading in g: X from the device's tilt (emulated by Q/E or the left stick), lying face up.</summary>
    public static Vector3 Acceleration => new(System.TiltX, 0f, -1f);

    public static int TouchCount => System.TouchCount;
    public static Touch GetTouch(int index) => System.GetTouch(index);

    public static Vector2 MousePosition => System.Raw.MousePosition;

    public static GamepadState Gamepad => System.Raw.Gamepad;
    public static bool GetButton(GamepadButton button) => System.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => System.GetButtonDown(button);
}
