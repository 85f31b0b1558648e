using CarController;
using Platform.Input;

/// <summary>
/// Lets the keyboard and a gamepad work the on-screen controls themselves, so every scheme plays on a
/// desktop: W/Up/right trigger hold the gas pedal or push the slider throttle, S/Down/Space/left trigger hold
/// the brake, A/D/Left/Right/left stick hold the arrows or turn the wheel, R or the gamepad's north
/// button toggles the gear. Only visible widgets are worked; the feeder then reads them as usual.
/// </summary>
public class ControlKeyBindings : Behaviour
{
    /// <summary>Trigger and stick readings above this hold a pedal or an arrow.</summary>
    public const float PadPress = 0.2f;

    public MobileButtons? feeder;

    /// <summary>Degrees per second the keys turn the on-screen wheel.</summary>
    public float wheelTurnSpeed = 400f;

    /// <summary>Slider throttle units per second while the gas key is held.</summary>
    public float throttlePushSpeed = 2.5f;

    private bool _gas, _brake, _left, _right, _wheelHeld, _throttleHeld;

    protected override void Update()
    {
        var f = feeder;
        if (f == null) return;
        var pad = Input.Gamepad;
        var stickX = pad.Connected ? pad.LeftStick.X : 0f;
        var gasKeys = Input.GetKey(Key.W) || Input.GetKey(Key.Up);
        var gasPad = pad.Connected ? pad.RightTrigger : 0f;
        var brake = Input.GetKey(Key.S) || Input.GetKey(Key.Down) || Input.GetKey(Key.Space) || (pad.Connected && pad.LeftTrigger > PadPress);
        var leftKey = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        var rightKey = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
        var left = leftKey || stickX < -PadPress;
        var right = rightKey || stickX > PadPress;

        if (f.throttleType == 2) PushThrottle(f, gasKeys, gasPad);
        else Hold(f.StaticGasButton, gasKeys || gasPad > PadPress, ref _gas);
        Hold(f.brakeButton, brake, ref _brake);
        Hold(f.leftButton, left, ref _left);
        Hold(f.rightButton, right, ref _right);
        TurnWheel(f.steeringWheel, leftKey, rightKey, stickX);

        if (Input.GetKeyDown(Key.R) || Input.GetButtonDown(GamepadButton.North))
        {
            var gear = f.gearButton?.GetComponent<UIGear>();
            if (gear != null && gear.GameObject.ActiveInHierarchy) gear.ChangeGear();
        }
    }

    /// <summary>Presses on the key's edges only, so a mouse on the same widget keeps working.</summary>
    private static void Hold(UIController? widget, bool held, ref bool was)
    {
        if (held == was) return;
        was = held;
        if (widget == null || !widget.GameObject.ActiveInHierarchy) return;
        widget.Pressing = held;
    }

    private void PushThrottle(MobileButtons f, bool keys, float trigger)
    {
        var slider = f.throttleSlider;
        var held = keys || trigger > PadPress;
        if (slider == null || !slider.GameObject.ActiveInHierarchy) return;
        if (held)
        {
            f.throttleisPressing();
            var target = keys ? slider.MaxValue : trigger * slider.MaxValue;
            slider.Value = Mathf.MoveTowards(slider.Value, target, throttlePushSpeed * Time.DeltaTime);
        }
        else if (_throttleHeld)
        {
            f.throttleisNotPressed();
        }
        _throttleHeld = held;
    }

    /// <summary>Keys turn the wheel to full lock; the stick turns it to its own deflection.</summary>
    private void TurnWheel(UISteeringWheelController? wheel, bool left, bool right, float stickX)
    {
        if (wheel == null || !wheel.GameObject.ActiveInHierarchy) return;
        var direction = (right ? 1f : 0f) - (left ? 1f : 0f);
        var analogue = MathF.Abs(stickX) > PadPress && direction == 0f;
        var held = direction != 0f || analogue;
        if (held)
        {
            var target = analogue ? stickX * wheel.maximumSteeringAngle : direction * wheel.maximumSteeringAngle;
            wheel.wheelBeingHeld = true;
            wheel.wheelAngle = Mathf.MoveTowards(wheel.wheelAngle, target, wheelTurnSpeed * Time.DeltaTime);
        }
        else if (_wheelHeld)
        {
            wheel.wheelBeingHeld = false;
        }
        _wheelHeld = held;
    }
}
