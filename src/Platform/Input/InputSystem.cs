using System.Numerics;
namespace Platform.Input;

/// <summary>
/// Polls the input source at the start of each frame and derives key edges, touches with phases,
/// the smoothed "Horizontal"/"Vertical" axes and the emulated accelerometer. Allocation-free per frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Accelerometer X reading that holding Q or E emulates (a phone tilted about 20 degrees).</summary>
    public const float KeyTiltReading = 0.34f;

    /// <summary>Units per second at which the emulated accelerometer follows Q/E or the stick.</summary>
    public const float TiltRate = 1.5f;

    /// <summary>Stick and trigger readings below this count as rest.</summary>
    public const float DeadZone = 0.15f;

    private readonly InputState _previous = new();

    // The keys and pad as the devices report them, before any capture: menus on top of a capturing
    // overlay (the advertisement's own close button) still answer to them.
    private readonly bool[] _uiKeys = new bool[KeyInfo.KeyCount];
    private readonly bool[] _uiKeysDown = new bool[KeyInfo.KeyCount];
    private GamepadState _uiPad;
    private int _uiPadDown;
    private readonly bool[] _keysHeldBack = new bool[KeyInfo.KeyCount];
    private int _padHeldBack;
    private readonly Touch[] _touches = new Touch[InputState.MaxPointers * 2];
    private readonly bool[] _keysDown = new bool[KeyInfo.KeyCount];
    private readonly bool[] _keysUp = new bool[KeyInfo.KeyCount];
    private AxisSmoother _horizontal = AxisSmoother.Default;
    private AxisSmoother _vertical = AxisSmoother.Default;
    private int _touchCount;
    private float _tilt;
    private int _padDown;
    private int _padUp;

    public InputSystem()
        : this(new NullInputSource())
    {
    }

    public InputSystem(IInputSource source) => Source = source;

    public override int Order => -200;

    public IInputSource Source { get; set; }

    /// <summary>The raw state the source writes; tests may write it directly.</summary>
    public InputState Raw { get; } = new();

    /// <summary>Sees every frame's raw state after polling (the recorder).</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>
    /// While this answers true an overlay (a full-screen advertisement) has taken the controls:
    /// keys, gamepad and tilt read as released, so the game sees nothing; pointers still reach the UI.
    /// </summary>
    public Func<bool>? CapturedBy { get; set; }

    public float Horizontal => _horizontal.Value;
    public float Vertical => _vertical.Value;
    public float TiltX => _tilt;
    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>A key went down this frame, also while an overlay has captured the controls (for UI focus).</summary>
    public bool GetKeyDownForUi(Key key) => _uiKeysDown[(int)key];

    /// <summary>A pad button went down this frame, also under a capture (for UI focus).</summary>
    public bool GetButtonDownForUi(GamepadButton button) => (_uiPadDown & (1 << (int)button)) != 0;

    /// <summary>The pad as reported, also under a capture (for UI focus).</summary>
    public GamepadState GamepadForUi => _uiPad;

    // PERF: per frame; fixed arrays.
    private void DeriveForUi()
    {
        for (var i = 0; i < _uiKeys.Length; i++)
        {
            var down = Raw.Keys[i];
            _uiKeysDown[i] = down && !_uiKeys[i];
            _uiKeys[i] = down;
        }
        _uiPadDown = Raw.Gamepad.Buttons & ~_uiPad.Buttons;
        _uiPad = Raw.Gamepad;
    }

    public bool GetKey(Key key) => Raw.Keys[(int)key];
    public bool GetKeyDown(Key key) => _keysDown[(int)key];
    public bool GetKeyUp(Key key) => _keysUp[(int)key];
    public bool GetButton(GamepadButton button) => Raw.Gamepad.IsDown(button);
    public bool GetButtonDown(GamepadButton button) => (_padDown & (1 << (int)button)) != 0;
    public bool GetButtonUp(GamepadButton button) => (_padUp & (1 << (int)button)) != 0;

    public override void Input()
    {
        var clock = Engine.Current.Clock;
        // Scripts run on the unscaled clock, so a script can pause the game, wait and resume it.
        Source.Poll(Raw, clock.RealTime);
        Observer?.Observe(Raw, clock.RealTime);
        DeriveForUi();
        var captured = CapturedBy != null && CapturedBy();
        HoldBackPressesUnderCapture(captured);
        if (captured) Raw.ReleaseKeysAndPad();
        Derive(clock.UnscaledDeltaTime);
        _previous.CopyFrom(Raw);
    }

    /// <summary>
    /// A key or button pressed while an overlay has the controls (the Escape that closes an advertisement)
    /// stays unseen by the game until it is let go: otherwise the overlay closes on the press and the game
    /// reads the same press as new on the next frame (a pause panel resumed by the ad's Escape). Keys held
    /// since before the capture come back as before.
    /// </summary>
    // PERF: per frame; fixed arrays.
    private void HoldBackPressesUnderCapture(bool captured)
    {
        var keys = Raw.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            if (!keys[i]) _keysHeldBack[i] = false;
            else if (captured && _uiKeysDown[i]) _keysHeldBack[i] = true;
            else if (!captured && _keysHeldBack[i]) keys[i] = false;
        }
        var buttons = Raw.Gamepad.Buttons;
        _padHeldBack &= buttons;
        if (captured) _padHeldBack |= _uiPadDown;
        else Raw.Gamepad.Buttons = buttons & ~_padHeldBack;
    }

    /// <summary>Derives this frame's edges and axes from <see cref="Raw"/> (public for hosts without an engine).</summary>
    public void Derive(float dt)
    {
        var keys = Raw.Keys;
        var before = _previous.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            _keysDown[i] = keys[i] && !before[i];
            _keysUp[i] = !keys[i] && before[i];
        }
        _padDown = Raw.Gamepad.Buttons & ~_previous.Gamepad.Buttons;
        _padUp = ~Raw.Gamepad.Buttons & _previous.Gamepad.Buttons;
        DeriveTouches();
        DeriveAxes(dt);
    }

    private void DeriveTouches()
    {
        _touchCount = 0;
        for (var i = 0; i < Raw.PointerCount; i++)
        {
            var id = Raw.PointerId(i);
            var position = Raw.PointerPosition(i);
            var old = _previous.IndexOfPointer(id);
            if (old < 0)
            {
                _touches[_touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
                continue;
            }
            var delta = position - _previous.PointerPosition(old);
            _touches[_touchCount++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        for (var i = 0; i < _previous.PointerCount; i++)
        {
            var id = _previous.PointerId(i);
            if (Raw.IndexOfPointer(id) >= 0) continue;
            _touches[_touchCount++] = new Touch(id, _previous.PointerPosition(i), Vector2.Zero, TouchPhase.Ended);
        }
    }

    private void DeriveAxes(float dt)
    {
        var pad = Raw.Gamepad;
        var rawH = Digital(Key.D, Key.Right) - Digital(Key.A, Key.Left);
        var rawV = Digital(Key.W, Key.Up) - Digital(Key.S, Key.Down);
        _horizontal.Step(rawH, dt);
        _vertical.Step(rawV, dt);
        if (pad.Connected)
        {
            // Analogue controls are read directly; the stronger of keys and pad wins.
            var stickX = Dead(pad.LeftStick.X);
            var padV = Dead(pad.LeftStick.Y) + Dead(pad.RightTrigger) - Dead(pad.LeftTrigger);
            if (MathF.Abs(stickX) > MathF.Abs(_horizontal.Value)) _horizontal.Value = stickX;
            if (MathF.Abs(padV) > MathF.Abs(_vertical.Value)) _vertical.Value = Mathf.Clamp(padV, -1f, 1f);
        }

        if (Raw.HasTilt)
        {
            _tilt = Raw.Tilt;
            return;
        }
        var tiltTarget = (Digital(Key.E, Key.None) - Digital(Key.Q, Key.None)) * KeyTiltReading;
        if (pad.Connected && tiltTarget == 0f) tiltTarget = Dead(pad.LeftStick.X) * KeyTiltReading;
        _tilt = Mathf.MoveTowards(_tilt, tiltTarget, TiltRate * dt);
    }

    private float Digital(Key a, Key b) => Raw.Keys[(int)a] || (b != Key.None && Raw.Keys[(int)b]) ? 1f : 0f;

    private static float Dead(float value) => MathF.Abs(value) < DeadZone ? 0f : value;
}

/// <summary>Watches the raw input each frame (recording).</summary>
public interface IInputObserver
{
    void Observe(InputState state, double time);
}
