using System.Numerics;
namespace Platform.Input;

public enum InputScriptEventKind
{
    Key,
    PointerDown,
    PointerMove,
    PointerUp,
    Tilt,
    PadAxis,
    PadButton,
}

public enum PadAxis
{
    LeftTrigger,
    RightTrigger,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
}

/// <summary>One line of an input script: what changes at game time <see cref="Time"/>.</summary>
public readonly record struct InputScriptEvent(
    double Time,
    InputScriptEventKind Kind,
    Key Key = Key.None,
    bool Down = false,
    int PointerId = 0,
    Vector2 Position = default,
    float Value = 0f,
    PadAxis Axis = PadAxis.LeftTrigger,
    GamepadButton Button = GamepadButton.South);

/// <summary>A bad input script: names the file and the 1-based line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string file, int line, string message)
        : base(file + ":" + line + ": " + message)
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}
