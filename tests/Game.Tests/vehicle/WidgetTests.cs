/*
 * Tests the pedal, steering wheel, gear lever and dashboard slider one at a time, each on a small
 * canvas of its own instead of the full control scene. The constructor sets frames of 0.05 s, so
 * an expected value is a rate times 0.05 times the number of frames. Most wheel tests call its
 * event methods directly with Pointer.At, where Y grows upwards, while the finger test sends
 * window pixels through the input and event systems. The gear and dashboard tests also create a
 * CarInptController, because the gear is written there and State reads it back.
 */
using CarController;
using Platform.UI;

namespace Game.Tests.vehicle;

public sealed class WidgetTests : ControlsFixture
{
    public WidgetTests()
        : base(0.05f)
    {
    }

    private UIController Pedal(out Button button)
    {
        var (controller, b) = Run.Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var image = UiBuilder.Image("Gas", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), null, Color.White);
            // The pedal lights this first child and not its own image, so the child must exist for
            // the alpha checks, which reach it with GetChild(0).
            UiBuilder.Image("Picture", image.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, null, Color.White);
            var btn = image.GameObject.AddComponent<Button>();
            var c = image.GameObject.AddComponent<UIController>();
            c.button = btn;
            c.isAlphaOn = true;
            return (c, btn);
        });
        button = b;
        return controller;
    }

    [Fact]
    public void Pedal_ramps_up_at_three_and_down_at_five_per_second_and_lights_while_non_zero()
    {
        var pedal = Pedal(out _);
        var picture = pedal.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        pedal.Pressing = true;
        Run.Step(4);
        // Four frames of 0.05 s at 3 per second give 0.6.
        Assert.Equal(0.6f, pedal.input, 4);
        Assert.Equal(1f, picture.Color.A);
        pedal.Pressing = false;
        Run.Step(2);
        // Two frames at 5 per second take off 0.5 and leave 0.1. A third would take off another
        // 0.25, so the value has to stop at 0 and not go negative.
        Assert.Equal(0.1f, pedal.input, 4);
        Run.Step();
        Assert.Equal(0f, pedal.input);
        Assert.Equal(UIController.IdleAlpha, picture.Color.A);
    }

    [Fact]
    public void Pedal_forced_to_zero_while_not_interactable_and_released_when_hidden()
    {
        var pedal = Pedal(out var button);
        pedal.Pressing = true;
        Run.Step(4);
        button.Interactable = false;
        // An ordinary release would leave 0.35 after one frame; a button that is not interactable
        // drops the value to 0 at once.
        Run.Step();
        Assert.Equal(0f, pedal.input);
        button.Interactable = true;
        // Pressing was set before the button was disabled and has not been set since, so staying
        // at 0 shows that the press itself was dropped.
        Run.Step(2);
        Assert.Equal(0f, pedal.input); // not pressed again yet
        pedal.Pressing = true;
        Run.Step();
        Assert.Equal(0.15f, pedal.input, 4);

        // A hidden button (its panel switched off) releases the press.
        var panel = Run.Build(() =>
        {
            var canvas = UiBuilder.Canvas("Other");
            var b = UiBuilder.Rect("Button", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Button>();
            // The pedal now watches a button on another canvas. Hiding that canvas hides the
            // button while the pedal stays active and can still react.
            pedal.button = b;
            return canvas;
        });
        Run.Step();
        // The swap alone must not release the press, which ties the release below to the hiding.
        Assert.True(pedal.Pressing);
        panel.GameObject.SetActive(false);
        Run.Step();
        Assert.False(pedal.Pressing);
    }

    [Fact]
    public void Finger_on_the_pedal_presses_it()
    {
        var pedal = Pedal(out _);
        var centre = CentreOf(pedal);
        Input.Raw.SetPointer(0, centre);
        Run.Step();
        Assert.True(pedal.Pressing);
        Input.Raw.ReleasePointer(0);
        Run.Step();
        Assert.False(pedal.Pressing);
    }

    private UISteeringWheelController Wheel()
    {
        var wheel = Run.Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var image = UiBuilder.Image("Wheel", canvas.Transform, Vector2.Zero, new Vector2(300, 300), new Vector2(380, 380), null, Color.White);
            var w = image.GameObject.AddComponent<UISteeringWheelController>();
            w.UI_Element = image;
            return w;
        });
        // One frame runs before the wheel is handed out, so work it does on its first frame is
        // finished when a test reads its triggers or rectT.
        Run.Step();
        return wheel;
    }

    [Fact]
    public void Wheel_registers_press_drag_release_entries_in_order()
    {
        var wheel = Wheel();
        var trigger = wheel.GetComponent<EventTrigger>()!;
        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.PointerUp }, trigger.Triggers!.Select(e => e.EventID));
        Assert.Same(wheel.UI_Element!.RectTransform, wheel.rectT);
    }

    [Fact]
    public void Dragging_over_the_top_turns_clockwise_and_the_dead_radius_keeps_the_last_direction()
    {
        var wheel = Wheel();
        var c = wheel.rectT!.Position;
        // The press records the centre and the starting direction without turning the wheel.
        // Directions count clockwise from straight up, so going from above to the right adds 90
        // degrees.
        wheel.PressEvent(Pointer.At(c.X, c.Y + 100)); // straight above
        Assert.Equal(c, wheel.centerPoint);
        wheel.DragEvent(Pointer.At(c.X + 100, c.Y)); // straight right
        Assert.Equal(90f, wheel.wheelAngle, 3);
        // The 0.01 offset keeps the finger just short of straight below, where clockwise and
        // anticlockwise would be equally long. The angle is off by under 0.01 degrees, hence the
        // looser precision.
        wheel.DragEvent(Pointer.At(c.X + 0.01f, c.Y - 100)); // on to straight below
        Assert.Equal(180f, wheel.wheelAngle, 1);

        // Within 20 px of the centre nothing turns, but the direction there becomes the new reference.
        wheel.DragEvent(Pointer.At(c.X + 10, c.Y + 10)); // 45 degrees
        // The point (10, 10) is about 14.1 px from the centre, inside the dead radius.
        Assert.Equal(180f, wheel.wheelAngle, 1);
        wheel.DragEvent(Pointer.At(c.X + 100, c.Y)); // 90: +45 from the recorded 45
        // 180 + 45 = 225 is cut to 200. Had the reference stayed at straight below, this drag
        // would have turned the wheel back to about 90.
        Assert.Equal(200f, wheel.wheelAngle, 3); // clamped
        wheel.ReleaseEvent(Pointer.At(c.X + 100, c.Y));
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void Wheel_never_exceeds_its_maximum_either_way()
    {
        var wheel = Wheel();
        var c = wheel.rectT!.Position;
        wheel.PressEvent(Pointer.At(c.X - 0.01f, c.Y + 100));
        // Three turns anticlockwise in 7-degree steps (never exactly above or below the centre).
        for (var step = 1; step <= 154; step++)
        {
            var a = step * 7f * Mathf.Deg2Rad;
            // Subtracting the sine moves the finger left from the top, so the angle goes negative.
            // Between steps 25 and 26 it passes straight below, from 175 to 182 degrees, and that
            // must count as a 7-degree turn and not as a jump the other way. The limit is reached
            // at step 29 (203 degrees); the remaining steps push against it.
            wheel.DragEvent(Pointer.At(c.X - 100 * MathF.Sin(a), c.Y + 100 * MathF.Cos(a)));
            Assert.InRange(wheel.wheelAngle, -200f, 200f);
        }
        Assert.Equal(-200f, wheel.wheelAngle);
        Assert.Equal(-1f, wheel.GetClampedValue());
    }

    [Fact]
    public void Released_wheel_returns_at_200_degrees_per_second_and_shows_its_angle()
    {
        var wheel = Wheel();
        // At 200 degrees per second a frame of 0.1 s takes off 20, and the last one goes from 10
        // to 0 without overshooting to -10.
        Run.FrameTime = 0.1f;
        wheel.wheelAngle = 150f;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Run.Step();
            seen.Add(MathF.Round(wheel.wheelAngle, 3));
        }
        Assert.Equal(new[] { 130f, 110f, 90f, 70f, 50f, 30f, 10f, 0f }, seen);
        wheel.wheelAngle = 30f;
        wheel.wheelBeingHeld = true;
        Run.Step();
        Assert.Equal(30f, wheel.wheelAngle);
        // A clockwise wheel angle is a negative Z rotation. DeltaAngle brings the Euler angle into
        // the signed range, so 330 and -30 compare as equal.
        Assert.Equal(-30f, Mathf.DeltaAngle(0f, wheel.rectT!.LocalEulerAngles.Z), 2);
    }

    /// <summary>
    /// Keeps the overlay calls in order, so the test can check their sequence as well as their
    /// number.
    /// </summary>
    private sealed class OverlayProbe : IReverseOverlay
    {
        public List<string> Calls { get; } = new();
        public void ShowReverseUI() => Calls.Add("show");
        public void HideReverseUI() => Calls.Add("hide");
    }

    [Fact]
    public void Gear_toggle_flips_reverse_lever_and_overlay_and_twice_returns_to_drive()
    {
        var overlay = new OverlayProbe();
        // Current is static and is set before the gear is built; the fixture's Dispose clears it
        // again.
        ReverseOverlay.Current = overlay;
        var gear = Run.Build(() =>
        {
            new GameObject("State").AddComponent<CarInptController>();
            var canvas = UiBuilder.Canvas("Canvas");
            var lever = UiBuilder.Rect("Lever", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(50, 100));
            var g = lever.GameObject.AddComponent<UIGear>();
            g.gearLever = lever;
            return g;
        });
        State.reverse = true;
        Run.Step();
        Assert.False(State.reverse); // starts in drive
        Assert.Equal(1f, gear.gearLever!.LocalScale.Y);

        gear.ChangeGear();
        Assert.True(State.reverse);
        Assert.Equal(-1f, gear.gearLever.LocalScale.Y);
        gear.ChangeGear();
        Assert.False(State.reverse);
        Assert.Equal(1f, gear.gearLever.LocalScale.Y);
        // Starting in drive adds no "hide" of its own, so the two entries come from the two
        // toggles.
        Assert.Equal(new[] { "show", "hide" }, overlay.Calls);
    }

    [Fact]
    public void Dashboard_lever_bands_select_drive_neutral_and_reverse()
    {
        var drive = new Sprite("D", new Vector2(10, 10));
        var rev = new Sprite("R", new Vector2(10, 10));
        var dash = Run.Build(() =>
        {
            new GameObject("State").AddComponent<CarInptController>();
            var canvas = UiBuilder.Canvas("Canvas");
            var root = UiBuilder.Image("Dash", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), null, Color.White);
            // The scrollbar sits on a child and is not assigned to the dashboard, which must have
            // found it by itself after the first frame.
            UiBuilder.Rect("Bar", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(60, 300)).GameObject.AddComponent<Scrollbar>();
            var d = root.GameObject.AddComponent<UIDashBoardButton>();
            d._buttonType = ButtonType.Gear;
            d._gear = root;
            d._dGear = drive;
            d._rGear = rev;
            return d;
        });
        Run.Step();
        Assert.NotNull(dash.gearSlider);
        Assert.Same(drive, dash._gear!.Sprite);

        // Clearing the picture makes it visible whether a band sets one: the middle band must
        // leave it null, while the outer two must fill it in. Each value change acts at once, so
        // no frame is run between them.
        dash._gear.Sprite = null;
        dash.gearSlider!.Value = 0.3f;
        Assert.False(State.reverse);
        Assert.Null(dash._gear.Sprite); // band 1 leaves the picture
        dash.gearSlider.Value = 0.8f;
        Assert.True(State.reverse);
        Assert.Same(rev, dash._gear.Sprite);
        dash.gearSlider.Value = 0f;
        Assert.False(State.reverse);
        Assert.Same(drive, dash._gear.Sprite);

        // The argument runs opposite to the slider: 0 moves it to 1, and 1 moves it to 0.
        dash.ChangeSliderValue(0);
        Assert.Equal(1f, dash.gearSlider.Value);
        dash.ChangeSliderValue(1);
        Assert.Equal(0f, dash.gearSlider.Value);
    }
}
