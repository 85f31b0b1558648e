/*
 * Fills the CarInptController state that Car reads. Update first samples the widgets into this
 * object's own fields, then hands over to FeedWidgets or FeedKeyboard according to the scheme;
 * while control is off it only fades what is there. ControlKeyBindings works the same widgets from
 * outside, so its presses arrive here like touches. A scheme set through the property or a setter
 * changes the feed at the next Update, but the widgets are laid out only in OnEnable.
 */
using CarController;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

/// <summary>
/// The control-scheme feeder: every frame it turns the active scheme's on-screen widgets, the tilt or
/// the keyboard into the driver input state, and it can release reverse gear on its own once the car
/// stands braked after throttling. When enabled it reads the stored scheme and throttle type and
/// arranges the on-screen controls for them.
/// </summary>
public class MobileButtons : Behaviour
{
    /// <summary>Tilt readings within this of 0 do not steer.</summary>
    public const float TiltDeadZone = 0.05f;

    /// <summary>Steering per unit of tilt reading.</summary>
    public const float TiltSteerFactor = 3f;

    /// <summary>Throttle seconds before the automatic release of reverse may fire.</summary>
    public const float AutoGearThrottleSeconds = 0.2f;

    /// <summary>Below this speed the car counts as standing for the automatic release.</summary>
    public const float AutoGearStandingSpeed = 0.5f;

    /// <summary>Rates (per second) at which throttle and brake fade while control is off.</summary>
    public const float GasFadeRate = 2f;
    public const float BrakeFadeRate = 1f;

    public GameObject? GamePlayCanvas;
    private ControllerType _mobileController;
    public Slider? throttleSlider;
    public Image? throttle;
    public GameObject? gasBtn;
    public GameObject? staticBtn;
    public bool isKeyboard;
    public UIController? gasButton;
    public UIController? StaticGasButton;
    public UIController? brakeButton;
    public GameObject? brake_left;
    public UIController? leftButton;
    public UIController? rightButton;
    public UISteeringWheelController? steeringWheel;
    public UIController? handbrakeButton;
    public GameObject? gearButton;
    public float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput;
    public Vector3 orgBrakeButtonPos;
    private bool _isAutoGear;
    /// <summary>
    /// Arms the automatic release. FeedWidgets sets it from the gear at the end of each pass, so
    /// the release can fire only when the pass before ended in reverse.
    /// </summary>
    public bool isAutoGearEnabled;
    public Car? _car;
    public int throttleType;
    /// <summary>
    /// The slider's value counts as gas only while this is set; ControlKeyBindings sets and clears
    /// it for the keys and the trigger.
    /// </summary>
    public bool throttlePressed;
    /// <summary>
    /// Throttle time gathered while the release is armed. Letting go of the gas does not reset it,
    /// so short presses add up: three of 0.1 s pass the 0.2 s limit.
    /// </summary>
    public float Timer;

    public ControllerType MobileController
    {
        get => _mobileController;
        set => _mobileController = value;
    }

    public bool IsAutoGear
    {
        get => _isAutoGear;
        set => _isAutoGear = value;
    }

    /// <summary>Maps a settings-switch index to a scheme: 0 wheel, 1 buttons, 2 tilt; others change nothing.</summary>
    public void SetControlType(int value)
    {
        switch (value)
        {
            case 0: _mobileController = ControllerType.SteeringWheel; break;
            case 1: _mobileController = ControllerType.Buttons; break;
            case 2: _mobileController = ControllerType.Tilt; break;
        }
    }

    /// <summary>
    /// Takes the enum's own numbers, unlike SetControlType: 0 means Buttons here and the wheel
    /// there. Pass 0 to 3, as the cast checks nothing; with isKeyboard set the value is ignored.
    /// </summary>
    public void SetControlTypeWithEnum(int value) => _mobileController = isKeyboard ? ControllerType.Keyboard : (ControllerType)value;

    public void throttleisPressing() => throttlePressed = true;
    public void throttleisNotPressed() => throttlePressed = false;

    /// <summary>
    /// A missing widget reads as 0, so a scene may leave out the ones it does not use.
    /// </summary>
    public float GetInput(UIController? button) => button == null ? 0f : button.input;

    /// <summary>Bound to UI events; intentionally does nothing.</summary>
    public void ButtonPressingState()
    {
    }

    protected override void OnEnable()
    {
        GamePlayCanvas?.SetActive(true);
        // Has to come before ArrangeWidgets, because the tilt layout moves the brake and the other
        // layouts put it back to this position.
        if (brakeButton != null) orgBrakeButtonPos = WorldPosition(brakeButton);
        _car = FindObjectOfType<Car>();
        var controls = Prefs.GetInt(StoredKeys.Controls, 0);
        // With nothing stored the wheel is chosen, and a number outside 0 to 2 keeps the current
        // scheme. Keyboard has no stored number, so it is reached only through the property or
        // SetControlTypeWithEnum.
        if (controls is >= 0 and <= 2) SetControlType(controls);
        // 1 is the press button and 2 the slider; FeedWidgets uses the same numbers.
        throttleType = Prefs.GetInt(StoredKeys.ThrottleType, 1);
        if (throttleType == 2)
        {
            Show(gasBtn);
            Hide(staticBtn);
        }
        else if (throttleType == 1)
        {
            Hide(gasBtn);
            Show(staticBtn);
        }
        // The settings screen flags a changed throttle type; it has just been read.
        if (UIManager.throttleChanged) UIManager.throttleChanged = false;
        ArrangeWidgets();
    }

    protected override void Update()
    {
        var state = CarInptController.instance;
        if (state == null) return;
        var dt = Time.DeltaTime;
        // Full gas fades out in 0.5 s and full brake in 1 s, while steering drops at once.
        // handbrakeInput and reverse are left alone, so a handbrake set by whoever took control
        // keeps holding the car.
        if (!state.CanControl)
        {
            state.brakeInput = Mathf.Clamp01(state.brakeInput - BrakeFadeRate * dt);
            state.gasInput = Mathf.Clamp01(state.gasInput - GasFadeRate * dt);
            state.steerInput = 0f;
            return;
        }

        if (throttleType == 2) gasInput = throttlePressed && throttleSlider != null ? throttleSlider.Value : 0f;
        else if (throttleType == 1) gasInput = GetInput(StaticGasButton);
        brakeInput = GetInput(brakeButton);
        leftInput = GetInput(leftButton);
        rightInput = GetInput(rightButton);
        handbrakeInput = GetInput(handbrakeButton);
        // A share of full lock: 135 degrees on a wheel that turns up to 270 gives 0.5.
        if (steeringWheel != null) steeringWheelInput = steeringWheel.wheelAngle / steeringWheel.maximumSteeringAngle;
        if (_mobileController == ControllerType.Tilt)
        {
            var x = Input.Acceleration.X;
            // Replaces the wheel's value. A reading of 0.04 does not steer, 0.2 steers 0.6, and
            // about 0.33 already gives full lock.
            steeringWheelInput = MathF.Abs(x) > TiltDeadZone ? TiltSteerFactor * x : 0f;
        }

        switch (_mobileController)
        {
            case ControllerType.Buttons:
            case ControllerType.SteeringWheel:
            case ControllerType.Tilt:
                FeedWidgets(state, dt);
                break;
            case ControllerType.Keyboard:
                FeedKeyboard(state);
                break;
        }
    }

    private void FeedWidgets(CarInptController state, float dt)
    {
        if (_isAutoGear && isAutoGearEnabled)
        {
            if (state.pushGas) Timer += dt;
            // handbrakeInput and pushGas still hold the previous pass's values here, as they are
            // set further down. Example: reverse with gas for 0.3 s, then brake until the speed is
            // under 0.5, and the car is put back into forward gear.
            if (Timer > AutoGearThrottleSeconds && state.handbrakeInput && StandingSpeed() < AutoGearStandingSpeed)
            {
                isAutoGearEnabled = false;
                state.reverse = false;
                RedrawGear();
                Timer = 0f;
            }
        }

        // The pedal reaches the car as handbrakeInput, which is what Car reads for braking.
        // Releasing it clears the flag each frame, which also lets go a handbrake left on by a
        // stop once control is back.
        if (brakeInput > 0f)
        {
            state.cutGas = true;
            state.handbrakeInput = true;
        }
        else
        {
            state.handbrakeInput = false;
        }

        if (gasInput > 0f)
        {
            state.pushGas = true;
            // Runs after the brake step, so cutGas ends false when both pedals are held; Car still
            // gives no torque then, because the handbrake wins.
            state.cutGas = false;
            if (throttleType == 2)
            {
                var value = throttleSlider?.Value ?? 0f;
                if (throttle != null) throttle.FillAmount = value;
                state.gasInput = value;
            }
            else if (throttleType == 1)
            {
                state.gasInput = gasInput;
            }
        }
        else
        {
            if (throttleType == 2)
            {
                if (throttle != null) throttle.FillAmount = 0f;
                // A released slider reads as no gas, so it springs back to 0 and the next push
                // starts from there.
                if (throttleSlider != null) throttleSlider.Value = 0f;
            }
            state.pushGas = false;
            state.cutGas = true;
            state.gasInput = 0f;
        }

        // Opposite arrows cancel out: right 1 and left 0.4 steer 0.6. The wheel or tilt value is
        // added on top.
        state.steerInput = rightInput - leftInput + steeringWheelInput;
        isAutoGearEnabled = state.reverse;
    }

    private void FeedKeyboard(CarInptController state)
    {
        var v = Input.GetAxis("Vertical");
        if (v < 0f)
        {
            // The down direction is gas in reverse: -0.6 becomes gas 0.6 with the gear flag set,
            // and Car turns the torque negative. Back at 0 or above, the other branch returns to
            // forward gear.
            state.gasInput = -v;
            state.pushGas = true;
            state.reverse = true;
            RedrawGear();
        }
        else
        {
            RedrawGear();
            state.reverse = false;
            state.cutGas = false;
            state.pushGas = v > 0.1f;
            state.handbrakeInput = false;
            state.brakeInput = 0f;
            state.gasInput = v;
        }
        state.steerInput = Input.GetAxis("Horizontal");
        // Has the last word on the handbrake, over the value set in the forward branch.
        state.handbrakeInput = Input.GetKey(Key.Space);
    }

    /// <summary>
    /// Speed of the car for the automatic release. A car placed after the feeder was enabled is looked
    /// up again; with no car at all the release waits (treated as moving).
    /// </summary>
    private float StandingSpeed()
    {
        if (_car == null || _car.IsDestroyed) _car = Temp.Car ?? FindObjectOfType<Car>();
        // Infinity is never below the standing speed, so the release cannot fire without a car.
        return _car == null ? float.PositiveInfinity : CarReadings.Speed(_car);
    }

    private void RedrawGear() => gearButton?.GetComponent<UIGear>()?.ChangeSliderValue(0);

    private void ArrangeWidgets()
    {
        switch (_mobileController)
        {
            case ControllerType.Buttons:
                if (steeringWheel != null) Hide(steeringWheel.GameObject);
                // Hidden arrows mean another layout may have moved the brake. The test must
                // precede Show, which would make them active.
                if (leftButton != null && !leftButton.GameObject.ActiveInHierarchy) PutBrakeBack();
                Show(leftButton?.GameObject);
                Show(rightButton?.GameObject);
                Show(gasButton?.GameObject);
                Show(StaticGasButton?.GameObject);
                ShowBrakeInPlace();
                break;
            case ControllerType.SteeringWheel:
                Show(steeringWheel?.GameObject);
                Hide(leftButton?.GameObject);
                Hide(rightButton?.GameObject);
                Show(gasButton?.GameObject);
                Show(StaticGasButton?.GameObject);
                ShowBrakeInPlace();
                break;
            case ControllerType.Keyboard:
                Hide(steeringWheel?.GameObject);
                Hide(leftButton?.GameObject);
                Hide(rightButton?.GameObject);
                Hide(gasButton?.GameObject);
                Hide(brakeButton?.GameObject);
                break;
            case ControllerType.Tilt:
                Hide(steeringWheel?.GameObject);
                Hide(leftButton?.GameObject);
                Hide(rightButton?.GameObject);
                Show(gasButton?.GameObject);
                Show(StaticGasButton?.GameObject);
                ShowBrakeAtLeft();
                break;
        }
    }

    private void ShowBrakeInPlace()
    {
        if (brakeButton == null) return;
        var wasHidden = !brakeButton.GameObject.ActiveInHierarchy;
        Show(brakeButton.GameObject);
        // wasHidden is read before Show for the same reason. The limit is on the squared distance,
        // so it stands for 0.00001 units and skips needless moves.
        if (wasHidden || Vector3.DistanceSquared(WorldPosition(brakeButton), orgBrakeButtonPos) >= 1e-10f) PutBrakeBack();
    }

    private void ShowBrakeAtLeft()
    {
        if (brakeButton == null) return;
        var wasHidden = !brakeButton.GameObject.ActiveInHierarchy;
        Show(brakeButton.GameObject);
        var brake = brakeButton.GetComponent<RectTransform>();
        var template = brake_left?.GetComponent<RectTransform>();
        if (brake == null || template == null) return;
        if (!wasHidden && Vector2.DistanceSquared(brake.AnchoredPosition, template.AnchoredPosition) < 1e-10f) return;
        brake.AnchorMax = template.AnchorMax;
        brake.AnchorMin = template.AnchorMin;
        brake.Pivot = template.Pivot;
        // Set last, since an anchored position is measured from the anchors and pivot copied just
        // before.
        brake.AnchoredPosition = template.AnchoredPosition;
    }

    private void PutBrakeBack()
    {
        var rect = brakeButton?.GetComponent<RectTransform>();
        // Writes the same rect position that WorldPosition read; a brake without a RectTransform
        // stays where it is.
        if (rect != null) rect.Position = new Vector2(orgBrakeButtonPos.X, orgBrakeButtonPos.Y);
    }

    /// <summary>A UI element's world position: on a screen-overlay canvas, its screen position.</summary>
    private static Vector3 WorldPosition(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>();
        if (rect == null) return widget.Transform.Position;
        var p = rect.Position;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void Show(GameObject? go)
    {
        if (go != null && !go.ActiveInHierarchy) go.SetActive(true);
    }

    private static void Hide(GameObject? go)
    {
        // Does nothing under an inactive parent, where ActiveInHierarchy is already false, so the
        // object's own flag is left as it was.
        if (go != null && go.ActiveInHierarchy) go.SetActive(false);
    }
}
