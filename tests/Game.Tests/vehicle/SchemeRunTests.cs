/*
 * Plays scripted input through the whole chain, from a JSON line through InputSystem and the
 * on-screen widgets to the feeder and State. Start stores the preferences, builds the controls and
 * only then installs the script. Tests that press a widget build first instead, because they need
 * its centre on screen to write the script. Checks are timed to fall between script entries, so
 * moving an entry may mean changing the StepSeconds values too.
 */
using System.Globalization;
using Platform.Input;
using Platform.Storage;

namespace Game.Tests.vehicle;

/// <summary>
/// Every control scheme and both throttle types driven by an input script, as `--input` would:
/// mouse on the on-screen widgets, keyboard and gamepad on the same widgets, emulated tilt.
/// The assertions are on the driver input state the car reads.
/// </summary>
public sealed class SchemeRunTests : ControlsFixture
{
    private MobileButtons Start(int controls, int throttleType, params string[] script)
    {
        Prefs.SetInt("controls", controls);
        Prefs.SetInt("ThrottleType", throttleType);
        var feeder = BuildControls();
        Input.Source = new ScriptedInputSource(InputScriptReader.Parse("run.jsonl", script));
        return feeder;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; under a culture with decimal commas 0.1 would
    /// come out as 0,1 and break the JSON. Doubled braces are written as single ones, so time 0.1
    /// at (5, 6) gives {"t": 0.1, "pointer": "down", "x": 5, "y": 6, "id": 0}.
    /// </summary>
    private static string Press(double t, Vector2 p, int id = 0) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"t\": {0}, \"pointer\": \"down\", \"x\": {1}, \"y\": {2}, \"id\": {3}}}", t, p.X, p.Y, id);

    private static string Move(double t, Vector2 p, int id = 0) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"t\": {0}, \"pointer\": \"move\", \"x\": {1}, \"y\": {2}, \"id\": {3}}}", t, p.X, p.Y, id);

    /// <summary>
    /// The flag is spelled out by hand because C# formats a bool as True or False, which JSON does
    /// not accept.
    /// </summary>
    private static string KeyAt(double t, string key, bool down) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"t\": {0}, \"key\": \"{1}\", \"down\": {2}}}", t, key, down ? "true" : "false");

    [Fact]
    public void Wheel_scheme_with_the_mouse_on_the_pedal_and_a_finger_turning_the_wheel()
    {
        Prefs.SetInt("controls", 0);
        var probe = BuildControls();
        var gas = CentreOf(probe.StaticGasButton!);
        var wheel = CentreOf(probe.steeringWheel!);
        // Separate ids keep the two pointers apart, and neither is lifted, so the pedal stays
        // pressed. Window Y grows downwards, so (0, -120) is above the wheel's centre; moving from
        // there to its right is a quarter turn clockwise, 90 of 200 degrees or 0.45, above the 0.3
        // asked for.
        Input.Source = new ScriptedInputSource(InputScriptReader.Parse("run.jsonl", new[]
        {
            Press(0.1, gas, 1),
            Press(0.2, wheel + new Vector2(0, -120), 2),
            Move(0.3, wheel + new Vector2(60, -100), 2),
            Move(0.4, wheel + new Vector2(120, 0), 2),
        }));
        Run.StepSeconds(1);
        Assert.Equal(1f, State.gasInput);
        Assert.True(State.steerInput > 0.3f, "steer " + State.steerInput);
        Assert.False(State.reverse);
    }

    [Fact]
    public void Wheel_scheme_from_the_keyboard_and_gear_toggle()
    {
        Start(0, 1, KeyAt(0.1, "W", true), KeyAt(0.1, "A", true), KeyAt(1, "R", true), KeyAt(1.1, "R", false));
        // Stops at 0.9 s, before R goes down at 1 s. The second check, at 1.2 s, comes after its
        // release, so one full key press must flip the gear just once.
        Run.StepSeconds(0.9);
        Assert.Equal(1f, State.gasInput);
        Assert.Equal(-1f, State.steerInput, 3);
        Run.StepSeconds(0.3);
        Assert.True(State.reverse);
    }

    [Fact]
    public void Buttons_scheme_with_the_mouse_on_an_arrow_and_the_keyboard_on_the_brake()
    {
        Prefs.SetInt("controls", 1);
        var probe = BuildControls();
        var right = CentreOf(probe.rightButton!);
        Input.Source = new ScriptedInputSource(InputScriptReader.Parse("run.jsonl", new[]
        {
            Press(0.1, right),
            KeyAt(0.1, "W", true),
            KeyAt(1.0, "S", true),
        }));
        // Steering and gas are read at 0.8 s, before S goes down at 1 s; the brake is read at 1.3
        // s.
        Run.StepSeconds(0.8);
        Assert.Equal(1f, State.steerInput, 3);
        Assert.Equal(1f, State.gasInput);
        Run.StepSeconds(0.5);
        Assert.True(State.handbrakeInput);
    }

    [Fact]
    public void Tilt_scheme_from_a_tilt_reading_and_from_q_and_e()
    {
        Start(2, 1, KeyAt(0.1, "Up", true), "{\"t\": 0.2, \"tilt\": -0.2}");
        Run.StepSeconds(0.8);
        Assert.Equal(1f, State.gasInput);
        Assert.Equal(-0.6f, State.steerInput, 3);

        // This script has no tilt entry, so the reading comes from the E key and is tripled like
        // the -0.2 before it.
        Input.Source = new ScriptedInputSource(InputScriptReader.Parse("q.jsonl", new[] { KeyAt(0, "Up", true), KeyAt(0, "E", true) }));
        Run.StepSeconds(1);
        Assert.Equal(3f * InputSystem.KeyTiltReading, State.steerInput, 3);
    }

    [Fact]
    public void Keyboard_scheme_drives_through_the_axes()
    {
        var feeder = Start(0, 1, KeyAt(0.1, "W", true), KeyAt(0.1, "Right", true));
        // The stored 0 selects the wheel, so the keyboard scheme is put on the feeder after the
        // build and before the first frame.
        feeder.MobileController = ControllerType.Keyboard;
        Run.StepSeconds(1);
        Assert.Equal(1f, State.gasInput, 3);
        Assert.Equal(1f, State.steerInput, 3);
    }

    [Fact]
    public void Slider_throttle_from_the_keyboard_and_from_the_mouse()
    {
        var feeder = Start(0, 2, KeyAt(0.1, "W", true), KeyAt(1, "W", false));
        Run.StepSeconds(0.8);
        Assert.True(State.gasInput > 0.9f, "gas " + State.gasInput);
        Assert.Equal(State.gasInput, feeder.throttle!.FillAmount, 4);
        Run.StepSeconds(0.4);
        Assert.Equal(0f, State.gasInput);

        var r = feeder.throttleSlider!.GetComponent<Platform.UI.RectTransform>()!.GetWindowRect();
        // A fifth of the height down from the top is four fifths of the way up the slider, so the
        // gas should be near 0.8.
        var high = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.2f);
        Input.Source = new ScriptedInputSource(InputScriptReader.Parse("mouse.jsonl", new[] { Press(0, high) }));
        Run.StepSeconds(0.2);
        Assert.InRange(State.gasInput, 0.7f, 0.9f);
        Assert.True(feeder.throttlePressed);
    }

    [Fact]
    public void Gamepad_drives_pedals_wheel_and_gear()
    {
        Start(0, 1,
            "{\"t\": 0.1, \"pad\": \"RightTrigger\", \"value\": 1}",
            "{\"t\": 0.1, \"pad\": \"LeftStickX\", \"value\": 0.5}",
            "{\"t\": 1, \"button\": \"North\", \"down\": true}");
        // Read before the gear button goes down at 1 s; the next 0.2 s take the run past it.
        Run.StepSeconds(0.9);
        Assert.Equal(1f, State.gasInput);
        Assert.Equal(0.5f, State.steerInput, 2);
        Run.StepSeconds(0.2);
        Assert.True(State.reverse);
    }
}
