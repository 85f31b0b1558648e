using System.Numerics;
namespace Platform.Input;

/// <summary>
/// Raw device state a source writes each frame: keys held, pointers down, the mouse, the gamepad and
/// an optional direct tilt reading. The input system turns it into edges, touches and smoothed axes.
/// </summary>
public sealed class InputState
{
    public const int MaxPointers = 10;

    private readonly int[] _pointerIds = new int[MaxPointers];
    private readonly Vector2[] _pointerPositions = new Vector2[MaxPointers];

    public bool[] Keys { get; } = new bool[KeyInfo.KeyCount];
    public GamepadState Gamepad;

    /// <summary>Mouse position in window pixels from the top left, when there is a mouse.</summary>
    public Vector2 MousePosition { get; set; }

    public bool HasMouse { get; set; }

    /// <summary>A direct accelerometer X reading (scripts, a real sensor); overrides the key emulation.</summary>
    public bool HasTilt { get; set; }

    public float Tilt { get; set; }

    public int PointerCount { get; private set; }

    public int PointerId(int index) => _pointerIds[index];
    public Vector2 PointerPosition(int index) => _pointerPositions[index];

    public bool IsDown(Key key) => Keys[(int)key];

    /// <summary>Puts a pointer down or moves it; beyond <see cref="MaxPointers"/> extra pointers are ignored.</summary>
    public void SetPointer(int id, Vector2 position)
    {
        var index = IndexOfPointer(id);
        if (index < 0)
        {
            if (PointerCount == MaxPointers) return;
            index = PointerCount++;
            _pointerIds[index] = id;
        }
        _pointerPositions[index] = position;
    }

    public void ReleasePointer(int id)
    {
        var index = IndexOfPointer(id);
        if (index < 0) return;
        PointerCount--;
        for (var i = index; i < PointerCount; i++)
        {
            _pointerIds[i] = _pointerIds[i + 1];
            _pointerPositions[i] = _pointerPositions[i + 1];
        }
    }

    public int IndexOfPointer(int id)
    {
        for (var i = 0; i < PointerCount; i++)
            if (_pointerIds[i] == id) return i;
        return -1;
    }

    public void ClearPointers() => PointerCount = 0;

    /// <summary>Every key and gamepad control released and no tilt reading; pointers are kept.</summary>
    public void ReleaseKeysAndPad()
    {
        Array.Clear(Keys);
        Gamepad = Gamepad with { Buttons = 0, LeftStick = default, LeftTrigger = 0f, RightTrigger = 0f };
        HasTilt = false;
        Tilt = 0f;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Gamepad = other.Gamepad;
        MousePosition = other.MousePosition;
        HasMouse = other.HasMouse;
        HasTilt = other.HasTilt;
        Tilt = other.Tilt;
        PointerCount = other.PointerCount;
        Array.Copy(other._pointerIds, _pointerIds, MaxPointers);
        Array.Copy(other._pointerPositions, _pointerPositions, MaxPointers);
    }
}
