/*
 * Drives the MobileButtons feeder and checks what reaches the driver input state. A test stores
 * its preferences first, because the feeder takes them up while the scene is built, then sets
 * widget fields or raw input and runs frames with Run.Step. Each frame carries widget values
 * through the feeder into State, where most assertions look. A frame lasts 1/60 s unless the test
 * changes Run.FrameTime, and the expected numbers follow from that length. The last two tests
 * cover the settings and debugging helpers around the feeder.
 */
using CarController;
using Platform.Input;
using Platform.Physics;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.vehicle;

public sealed class MobileButtonsTests : ControlsFixture
{
    [Theory]
    [InlineData(1, ControllerType.Buttons)]
    [InlineData(0, ControllerType.SteeringWheel)]
    [InlineData(null, ControllerType.SteeringWheel)]
    [InlineData(2, ControllerType.Tilt)]
    [InlineData(7, ControllerType.Keyboard)] // unknown: the scheme set on the feeder stays
    public void Stored_controls_choose_the_scheme_and_its_layout(int? stored, ControllerType expected)
    {
        // The null row leaves the preference unset and so covers the default, which is the same
        // wheel scheme as a stored 0.
        if (stored is { } v) Prefs.SetInt("controls", v);
        var feeder = Run.Build(() =>
        {
            var go = new GameObject("CarInputController");
            var f = go.AddComponent<MobileButtons>();
            // Set during the build, before the stored choice is applied, so the row with 7 can
            // show that this value survives while the other rows show it being replaced.
            // BuildControls offers no place to do this.
            f.MobileController = ControllerType.Keyboard;
            go.AddComponent<CarInptController>();
            ControlCanvasBuilder.Build(f);
            return f;
        });
        Assert.Equal(expected, feeder.MobileController);
        var wheel = feeder.steeringWheel!.GameObject.ActiveInHierarchy;
        var arrows = feeder.leftButton!.GameObject.ActiveInHierarchy;
        var brake = feeder.brakeButton!.GameObject.ActiveInHierarchy;
        Assert.Equal(expected == ControllerType.SteeringWheel, wheel);
        Assert.Equal(expected == ControllerType.Buttons, arrows);
        Assert.Equal(expected != ControllerType.Keyboard, brake);
        Assert.True(feeder.GamePlayCanvas!.ActiveInHierarchy);
    }

    [Fact]
    public void Tilt_moves_the_brake_to_the_template_after_recording_its_place()
    {
        Prefs.SetInt("controls", 2);
        var feeder = BuildControls();
        var brake = feeder.brakeButton!.GetComponent<RectTransform>()!;
        var template = feeder.brake_left!.GetComponent<RectTransform>()!;
        Assert.Equal(template.AnchorMin, brake.AnchorMin);
        Assert.Equal(template.AnchorMax, brake.AnchorMax);
        Assert.Equal(template.Pivot, brake.Pivot);
        Assert.Equal(template.AnchoredPosition, brake.AnchoredPosition);
        // 640 is half of the 1280-pixel width set by the fixture, so the recorded place and the
        // present one must lie on opposite halves of the screen.
        Assert.True(feeder.orgBrakeButtonPos.X > 640f); // recorded on the right, before the move
        Assert.True(brake.Position.X < 640f);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void Throttle_type_picks_the_pedal_or_the_slider(int type, bool slider, bool pedal)
    {
        Prefs.SetInt("ThrottleType", type);
        // Raised before the build and checked right after it with no frame in between, so the
        // build itself has to use up the flag.
        UIManager.throttleChanged = true;
        var feeder = BuildControls();
        Assert.False(UIManager.throttleChanged);
        Assert.Equal(type, feeder.throttleType);
        Assert.Equal(slider, feeder.gasBtn!.ActiveInHierarchy);
        Assert.Equal(pedal, feeder.staticBtn!.ActiveInHierarchy);
    }

    [Fact]
    public void Without_control_throttle_and_brake_fade_and_steering_zeroes()
    {
        BuildControls(canControl: false);
        // This frame has to come before reverse is set below, since the gear's start would put it
        // back to false and the last assertion would fail.
        Run.Step(); // the gear starts in drive
        Run.FrameTime = 0.05f;
        State.gasInput = 1f;
        State.brakeInput = 0.5f;
        State.steerInput = 0.7f;
        State.handbrakeInput = true;
        State.reverse = true;
        Run.Step();
        Assert.Equal(0f, State.steerInput);
        // Together with the step above this makes five frames of 0.05 s. In those 0.25 s gas drops
        // from 1 to 0.5 and brake from 0.5 to 0.25, a rate of 2 and 1 per second, whereas steering
        // was already zero after one frame.
        Run.Step(4);
        Assert.Equal(0.5f, State.gasInput, 4);
        Assert.Equal(0.25f, State.brakeInput, 4);
        Assert.True(State.handbrakeInput);
        Assert.True(State.reverse);
    }

    [Fact]
    public void Slider_throttle_feeds_while_touched_and_springs_back_on_release()
    {
        Prefs.SetInt("ThrottleType", 2);
        var feeder = BuildControls();
        var heard = new List<float>();
        feeder.throttleSlider!.OnValueChanged.AddListener(heard.Add);
        // The touch is reported before the value moves, as the slider feeds the gas only while it
        // is touched. Release then has to clear gas, fill and slider value within a single frame.
        feeder.throttleisPressing();
        feeder.throttleSlider.Value = 0.7f;
        Run.Step();
        Assert.Equal(0.7f, State.gasInput, 4);
        Assert.Equal(0.7f, feeder.throttle!.FillAmount, 4);
        Assert.True(State.pushGas);
        feeder.throttleisNotPressed();
        Run.Step();
        Assert.Equal(0f, State.gasInput);
        Assert.Equal(0f, feeder.throttle.FillAmount);
        Assert.Equal(0f, feeder.throttleSlider.Value);
        Assert.Equal(new[] { 0.7f, 0f }, heard); // the spring-back is a value change like any other
        Assert.True(State.cutGas);
    }

    [Fact]
    public void Brake_engages_fully_at_its_first_positive_value()
    {
        var feeder = BuildControls();
        feeder.brakeButton!.Pressing = true;
        // Stops at the first frame with a positive value. At the pedal rate of 3 per second a 1/60
        // s frame gives 0.05, inside the range below, yet the handbrake must already be on.
        Assert.True(Run.Until(() => feeder.brakeInput > 0f, 5));
        Assert.InRange(feeder.brakeInput, 0.01f, 0.1f);
        Assert.True(State.handbrakeInput);
        Assert.True(State.cutGas);
        feeder.brakeButton.Pressing = false;
        Run.Step(20);
        Assert.False(State.handbrakeInput);
    }

    [Fact]
    public void Steering_is_arrows_difference_plus_wheel()
    {
        Prefs.SetInt("controls", 1);
        var feeder = BuildControls();
        feeder.rightButton!.input = 1f;
        feeder.rightButton.Pressing = true;
        // The wheel turns through 200 degrees at most, so -100 reads as -0.5 and the sum is 1 - 0
        // - 0.5 = 0.5. Marking it as held keeps it from turning back towards centre before it is
        // read; Pressing likewise keeps the arrow at 1. With the left arrow added and the wheel at
        // 0, the sum is 1 - 1 + 0 = 0.
        feeder.steeringWheel!.wheelAngle = -100f; // hidden in this scheme, but still read
        feeder.steeringWheel.wheelBeingHeld = true;
        Run.Step();
        Assert.Equal(0.5f, State.steerInput, 4);
        feeder.leftButton!.input = 1f;
        feeder.leftButton.Pressing = true;
        feeder.steeringWheel.wheelAngle = 0f;
        Run.Step();
        Assert.Equal(0f, State.steerInput, 4);
    }

    /// <summary>
    /// A reading of -0.2 becomes -0.6. The reading 0.04 falls in the dead zone and gives 0, not
    /// 0.12.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f)]
    [InlineData(-0.2f, -0.6f)]
    public void Tilt_steers_three_times_the_reading_outside_the_dead_zone(float tilt, float steer)
    {
        Prefs.SetInt("controls", 2);
        var feeder = BuildControls();
        Input.Raw.HasTilt = true;
        Input.Raw.Tilt = tilt;
        Run.Step();
        Assert.Equal(steer, feeder.steeringWheelInput, 4);
        Assert.Equal(steer, State.steerInput, 4);
    }

    [Fact]
    public void Keyboard_scheme_reads_the_axes_and_space()
    {
        var feeder = BuildControls();
        feeder.MobileController = ControllerType.Keyboard;
        Key(Platform.Input.Key.W, true);
        Run.Step(); // Vertical 0.05 after one 60 Hz frame
        Assert.Equal(0.05f, State.gasInput, 4);
        // A gas of 0.05 reaches the state but does not yet count as pushing; 0.5 does, so the
        // threshold lies between the two.
        Assert.False(State.pushGas);
        Run.Step(9);
        Assert.Equal(0.5f, State.gasInput, 4);
        Assert.True(State.pushGas);
        Assert.False(State.reverse);

        Key(Platform.Input.Key.W, false);
        Key(Platform.Input.Key.S, true);
        Key(Platform.Input.Key.Space, true);
        Key(Platform.Input.Key.D, true);
        // Half a second at 3 per second covers 1.5, enough for the axis to go from 0.5 to -1. Gas
        // then holds the size of the axis and reverse its sign, which is why gas is 1 and not -1.
        Run.Step(30);
        Assert.Equal(1f, State.gasInput, 4);
        Assert.True(State.reverse);
        Assert.True(State.handbrakeInput);
        Assert.Equal(1f, State.steerInput, 4);
    }

    [Fact]
    public void Automatic_release_clears_reverse_once_the_braked_car_stands_after_throttling()
    {
        var feeder = BuildControls();
        var body = Run.Build(() =>
        {
            var go = new GameObject("Car");
            var rb = go.AddComponent<Rigidbody>();
            // With gravity off and the Car component disabled, the speeds assigned by hand below
            // are the ones the feeder works with.
            rb.UseGravity = false;
            go.AddComponent<Car>().Enabled = false;
            return rb;
        });
        feeder._car = body.GetComponent<Car>();
        feeder.IsAutoGear = true;
        Run.Step(); // the gear starts in drive
        State.CanControl = true;
        State.reverse = true;
        Run.FrameTime = 0.05f;
        body.Velocity = new Vector3(0, 0, 2f);

        feeder.StaticGasButton!.Pressing = true;
        Run.Step(6); // throttle for 0.25 s of feeds (the first feed arms the release)
        feeder.StaticGasButton.Pressing = false;
        // Six frames at 0.15 brought the pedal to 0.9, and it falls by 0.25 a frame, so it is back
        // at 0 within four of these five. Reverse must hold, since the car still moves and no
        // brake is pressed.
        Run.Step(5);
        Assert.True(State.reverse);

        // Slowed to 0.3 and not to 0, which shows that a small remaining speed still counts as
        // standing.
        body.Velocity = new Vector3(0, 0, 0.3f);
        feeder.brakeButton!.Pressing = true;
        Assert.True(Run.Until(() => State.handbrakeInput, 5)); // a feed registers the brake
        Assert.True(State.reverse);
        // The throttle time is already long enough while reverse is still on, so the release was
        // waiting for the brake. Once it happens, the timer and the armed flag are both reset, and
        // a new release needs new throttling.
        Assert.True(feeder.Timer > MobileButtons.AutoGearThrottleSeconds);
        Run.Step(); // the next one releases reverse
        Assert.False(State.reverse);
        Assert.Equal(0f, feeder.Timer);
        Assert.False(feeder.isAutoGearEnabled);
    }

    [Fact]
    public void Settings_and_diagnostic_switches_set_the_scheme()
    {
        var feeder = BuildControls();
        feeder.SetControlType(1);
        Assert.Equal(ControllerType.Buttons, feeder.MobileController);
        // A number with no scheme behind it keeps the previous choice.
        feeder.SetControlType(9);
        Assert.Equal(ControllerType.Buttons, feeder.MobileController);
        // The numbering differs from the stored preference: tilt is 3 here and 2 there.
        feeder.SetControlTypeWithEnum(3);
        Assert.Equal(ControllerType.Tilt, feeder.MobileController);
        // While isKeyboard is on, it overrides the number passed in.
        feeder.isKeyboard = true;
        feeder.SetControlTypeWithEnum(1);
        Assert.Equal(ControllerType.Keyboard, feeder.MobileController);
        Assert.Equal(0f, feeder.GetInput(null));

        var drop = Run.Build(() =>
        {
            var d = new GameObject("Debug").AddComponent<DebugValueController>();
            d._mobileButtons = feeder;
            d._mobileControllerDrop = UiBuilder.Rect("Drop", feeder.GamePlayCanvas!.Transform, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Dropdown>();
            d._mobileControllerDrop.Options.AddRange(new[] { "Keyboard", "Wheel", "Buttons" });
            return d;
        });
        Run.Step();
        // The choices run 2, 1, 0 so that each assignment really changes the value. The scheme
        // follows at once, without another frame.
        drop._mobileControllerDrop!.Value = 2;
        Assert.Equal(ControllerType.Buttons, feeder.MobileController);
        drop._mobileControllerDrop.Value = 1;
        Assert.Equal(ControllerType.SteeringWheel, feeder.MobileController);
        drop._mobileControllerDrop.Value = 0;
        Assert.Equal(ControllerType.Keyboard, feeder.MobileController);
    }

    [Fact]
    public void Wheel_debugger_shows_the_chosen_wheel_as_plain_numbers()
    {
        var debug = Run.Build(() =>
        {
            var car = new GameObject("Car");
            car.AddComponent<Rigidbody>().UseGravity = false;
            var drive = car.AddComponent<Car>();
            drive.Enabled = false;
            var first = new GameObject("FL", car.Transform).AddComponent<WheelCollider>();
            first.SteerAngle = -3f;
            var second = new GameObject("FR", car.Transform).AddComponent<WheelCollider>();
            second.SteerAngle = 12.5f;
            // The car's wheel list need not follow the hierarchy: wheel 1 is the first collider here.
            WheelScript Wheel(WheelCollider c)
            {
                var w = new GameObject("Model " + c.Name, car.Transform).AddComponent<WheelScript>();
                w.wheelCollider = c;
                w.Enabled = false;
                return w;
            }
            // Index 1 in this list is the FL collider at -3 degrees, while child order would give
            // FR at 12.5, so the expected -3.00 tells which order is used. The title is only the
            // text supplied and does not depend on the wheel.
            drive.wheelScritps = new[] { Wheel(second), Wheel(first) };
            var canvas = UiBuilder.Canvas("Debug");
            Text Label(string n) => UiBuilder.Label(n, canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.One, "", 20, Color.White);
            var d = canvas.GameObject.AddComponent<WheelValueDebuger>();
            d._label = Label("Title");
            d._labelText = "Front right";
            d._steeringApplid = Label("Steer");
            d._brakeTorqueApplid = Label("Brake");
            d._motorTorqueApplid = Label("Motor");
            d.WheelDebugIndex = 1;
            return d;
        });
        Run.Step(2);
        Assert.Equal("Front right", debug._label!.Value);
        Assert.Equal("-3.00", debug._steeringApplid!.Value);
        Assert.Equal("0.00", debug._motorTorqueApplid!.Value);
    }
}
