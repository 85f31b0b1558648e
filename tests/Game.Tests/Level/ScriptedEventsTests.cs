/*
 * Checks when scripted events take the car away from the player and when they give it back. Most
 * tests load a small level from JSON, let DriveUntil bring the car to the trigger, then step past
 * each delay and read the body, the input flag and the on-screen controls. The rain tests add
 * RainWeather, which gives the level a rain effect that is off at the start, and press the button
 * with Click. The flashing test builds its own obstacle and moves it onto the car.
 */
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Level;

/// <summary>The rain trigger and its button, prop triggers that hold the car, and a knocked obstacle's flashing.</summary>
public class ScriptedEventsTests
{
    private const string RainWeather = "\"environment\": {\"weather\": {\"kind\": \"rain\", \"fromStart\": false}}, ";

    /// <summary>
    /// LevelJson returns a complete object, so Substring(1) drops its opening brace and the
    /// environment text goes in ahead of the rest. That text has to end in a comma, as RainWeather
    /// does: the result reads {"environment": {...}, and then the usual keys.
    /// </summary>
    private static string Level(string objects, string environment = "") => "{" + environment + Gameplay.LevelJson(objects).Substring(1);

    /// <summary>
    /// Calls the button's own handler, so neither a pointer position nor a hit test is involved,
    /// and its effects can be checked without a step in between.
    /// </summary>
    private static void Click(GameObject button) => button.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

    /// <summary>Drives forward gently until <paramref name="until"/> holds (at most 10 s).</summary>
    private static void DriveUntil(Gameplay g, Func<bool> until)
    {
        // The limit is in game time, not real time, so a slow machine does not make the drive
        // fail.
        var end = g.Time + 10.0;
        while (!until() && g.Time < end)
        {
            g.SetInput(gas: g.Speed < 4f ? 0.5f : 0f);
            g.Step();
        }
        // Replaces the last gas input, so the caller does not go on with the throttle still open.
        g.SetInput();
        // The condition is asked once more after the loop, which is how a timeout turns into a
        // failure. It should therefore only read state, not change it.
        Assert.True(until(), "the car never got there; at " + g.Position);
    }

    [Fact]
    public void Rain_trigger_shows_the_button_freezes_the_car_and_the_button_starts_the_rain_and_frees_it()
    {
        using var g = Gameplay.Start(levelJson: Level("{\"template\": \"rainTrigger\", \"pos\": [0, 0, 10], \"size\": [8, 3, 2]}", RainWeather));
        var env = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!;
        var rain = env.rain!.GameObject;
        var ui = g.Ui;
        g.For(0.5);
        Assert.False(rain.ActiveSelf);
        Assert.False(ui.RainButton!.ActiveSelf);

        DriveUntil(g, () => ui.RainButton.ActiveSelf);
        Assert.True(ui.RainWarningText!.ActiveSelf);
        // The button and the warning come first, with the car still free. The freeze follows about
        // a second later, which is why the next wait is 1.05 s.
        Assert.False(g.Body.IsKinematic);
        Assert.True(ui.CarControls!.ActiveSelf);

        g.For(1.05);
        Assert.True(g.Body.IsKinematic);
        Assert.True(g.Body.Drag > CarHold.HoldDrag * 0.9f);
        Assert.False(ui.CarControls.ActiveSelf);
        var frozenAt = g.Position;
        // Full gas for two seconds must not move the car, and time alone must not start the rain
        // either: only the button does.
        g.For(2.0, () => g.SetInput(gas: 1f));
        Assert.True(Vector3.Distance(frozenAt, g.Position) < 0.01f);
        Assert.False(rain.ActiveSelf);

        // No step runs between the press and the checks below, so the press itself has to start
        // the rain, show the controls, hide the button and free the body.
        Click(ui.RainButton);
        Assert.True(rain.ActiveSelf);
        Assert.True(ui.CarControls.ActiveSelf);
        Assert.False(ui.RainButton.ActiveSelf);
        Assert.False(ui.RainWarningText.ActiveSelf);
        Assert.False(g.Body.IsKinematic);
        Assert.Equal(0f, g.Body.Drag);

        g.For(1.0, () => g.SetInput(gas: 0.6f));
        Assert.True(g.Position.Z > frozenAt.Z + 0.5f, "the car was not freed");
        Assert.True(env.rain.particleSystems[0].ParticleCount > WeatherEffects.RainRate * 0.6f);

        // The trigger acted once: its collider is off.
        Assert.False(g.Object("RainTrigger").GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Rain_button_pressed_as_soon_as_it_shows_is_not_followed_by_a_freeze_nobody_can_undo()
    {
        using var g = Gameplay.Start(levelJson: Level("{\"template\": \"rainTrigger\", \"pos\": [0, 0, 10], \"size\": [8, 3, 2]}", RainWeather));
        var rain = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!.rain!.GameObject;
        var ui = g.Ui;
        g.For(0.5);
        DriveUntil(g, () => ui.RainButton!.ActiveSelf);
        // Pressed within the second before the freeze: the button goes away with the press.
        Click(ui.RainButton!);
        Assert.True(rain.ActiveSelf);
        Assert.False(ui.RainButton!.ActiveSelf);

        // 1.5 s reaches past the moment, a second after the trigger, at which the freeze would
        // have come.
        g.For(1.5);
        Assert.False(g.Body.IsKinematic, "the car was frozen after the rain had started");
        Assert.True(ui.CarControls!.ActiveSelf);
        var at = g.Position;
        g.For(1.0, () => g.SetInput(gas: 0.6f));
        Assert.True(g.Position.Z > at.Z + 0.5f, "the car cannot drive on");
    }

    [Fact]
    public void Rain_button_pressed_before_any_trigger_starts_the_rain_and_stops_the_car()
    {
        // The level has no objects of its own, so no trigger shows the button; the test switches
        // it on itself.
        using var g = Gameplay.Start(levelJson: Level("", RainWeather));
        var rain = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!.rain!.GameObject;
        g.For(0.5);
        // Gets the car rolling first, since a velocity of zero after the press would otherwise
        // prove nothing.
        g.For(1.0, () => g.SetInput(gas: 0.6f));
        g.Ui.RainButton!.SetActive(true);
        g.Step();
        Click(g.Ui.RainButton);
        Assert.True(rain.ActiveSelf);
        Assert.True(g.Ui.CarControls!.ActiveSelf);
        Assert.Equal(Vector3.Zero, g.Body.Velocity);
        Assert.Equal(0f, g.Body.Drag);
        Assert.False(g.Body.IsKinematic);
    }

    /// <summary>
    /// Stands at x 6, to the side of the car's way along x 0, so that it can be animated without
    /// being hit.
    /// </summary>
    private const string Crate = "{\"id\": \"crate\", \"template\": \"container\", \"pos\": [6, 0, 14], \"yaw\": 90}";

    [Fact]
    public void Prop_trigger_without_hold_plays_the_move_and_leaves_the_car_alone()
    {
        using var g = Gameplay.Start(levelJson: Level(Crate + ", {\"template\": \"propTrigger\", \"pos\": [0, 0, 8], \"size\": [8, 3, 2], \"props\": [\"crate\"], \"animation\": \"sink\"}"));
        var crate = g.Object("crate");
        g.For(0.5);
        // Without holdCar the car notices nothing, so the prop's animator entering PlayState is
        // the sign that the trigger has fired.
        DriveUntil(g, () => crate.GetComponent<Animator>()!.CurrentState == PropAnimations.PlayState);
        Assert.True(g.Input.CanControl);
        Assert.False(g.Body.IsKinematic);
        Assert.True(g.Ui.CarControls!.ActiveSelf);
        g.For(2.5, () => g.SetInput(gas: g.Speed < 3f ? 0.5f : 0f));
        // The prop sinks, so its local height ends at minus SinkDepth, compared to two decimal
        // places.
        Assert.Equal(-PropTweens.SinkDepth, crate.Transform.LocalPosition.Y, 2);
        Assert.True(g.Speed > 1f);
    }

    [Fact]
    public void Prop_trigger_naming_a_prop_that_moves_on_its_own_leaves_it_out_with_a_warning_and_plays_the_rest()
    {
        const string gate = "{\"id\": \"gate\", \"template\": \"barrier\", \"pos\": [0, 0, 30], \"width\": 8}";
        using var g = Gameplay.Start(levelJson: Level(Crate + ", " + gate + ", {\"template\": \"propTrigger\", \"pos\": [0, 0, 8], \"size\": [8, 3, 2], \"props\": [\"gate\", \"crate\"], \"animation\": \"sink\"}"));
        // Checked straight after the start, so the warning must come while the level is being set
        // up, not when the car reaches the trigger.
        Assert.True(g.Logs.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("\"gate\"")), "no warning names the prop");
        var crate = g.Object("crate");
        g.For(0.5);
        DriveUntil(g, () => crate.GetComponent<Animator>()!.CurrentState == PropAnimations.PlayState);
        // The collider is off, so the trigger did fire; it played the crate and passed over the
        // gate.
        Assert.False(g.Object("PropTrigger").GetComponent<BoxCollider>()!.Enabled);
        Assert.NotEqual(PropAnimations.PlayState, g.Object("gate").GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void A_prop_that_sinks_out_of_the_way_no_longer_blocks_the_car()
    {
        const string block = "{\"id\": \"block\", \"template\": \"container\", \"pos\": [0, 0, 18], \"yaw\": 90}";
        using var g = Gameplay.Start(levelJson: Level(block + ", {\"template\": \"propTrigger\", \"pos\": [0, 0, 6], \"size\": [8, 3, 2], \"props\": [\"block\"], \"animation\": \"sink\", \"holdCar\": true}"));
        g.For(0.5);
        DriveUntil(g, () => !g.Input.CanControl);
        // The hold lasts 3 s frozen and 3 s more without control, so 6.5 s outlasts both.
        g.For(6.5);
        Assert.True(g.Input.CanControl);
        // The container stood across the road at z 16.8..19.2; sunk, the car drives over where it was.
        g.For(8.0, () => g.SetInput(gas: g.Speed < 4f ? 0.6f : 0f));
        Assert.True(g.Position.Z > 24f, "the car stopped at " + g.Position + " where the prop stood");
    }

    [Fact]
    public void Prop_trigger_with_hold_freezes_the_car_for_3_s_then_withholds_control_3_s_more()
    {
        using var g = Gameplay.Start(levelJson: Level(Crate + ", {\"template\": \"propTrigger\", \"pos\": [0, 0, 8], \"size\": [8, 3, 2], \"props\": [\"crate\"], \"holdCar\": true}"));
        var trigger = g.Object("PropTrigger").GetComponent<PropAnimations>()!;
        g.For(0.5);
        DriveUntil(g, () => !g.Input.CanControl);
        var start = g.Time;
        Assert.True(g.Body.IsKinematic);
        Assert.Same(g.Ui.CarControls, trigger._controllerBtns);
        Assert.False(g.Ui.CarControls!.ActiveSelf);
        Assert.Equal(PropAnimations.PlayState, trigger._anim[0].CurrentState);

        // Both waits are counted from start, so an overrun in the first does not shift the second.
        // 3.05 s is just after the body is freed and 6.05 s just after control returns.
        g.For(start + 3.05 - g.Time);
        Assert.False(g.Body.IsKinematic);
        // Freed with drag 0; the car's own drag eases back up from there.
        Assert.True(g.Body.Drag < 1f, "drag " + g.Body.Drag);
        // Between the two moments the body can move again, but the player has neither input nor
        // buttons.
        Assert.False(g.Input.CanControl);
        Assert.False(g.Ui.CarControls.ActiveSelf);

        g.For(start + 6.05 - g.Time);
        Assert.True(g.Input.CanControl);
        Assert.False(g.Input.handbrakeInput);
        Assert.True(g.Ui.CarControls.ActiveSelf);
    }

    [Fact]
    public void A_cone_knocked_twice_flashes_from_the_first_knock_and_stops_60_s_after_it()
    {
        using var g = Gameplay.Start(frameTime: 1f / 30f);
        // Much like the box the rules tests use, but with a MeshRenderer, because the flashing is
        // read from its colour.
        var cone = g.Run.Build(() =>
        {
            var go = new GameObject("FlashCone") { Tag = CollissionsManager.MOVEABLE_BARRIER };
            go.Transform.Position = new Vector3(50f, 0f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.Center = new Vector3(0f, 1f, 0f);
            box.IsTrigger = true;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Meshes.Box(Vector3.One);
            renderer.Material = GameMaterials.Paint(Color.White);
            return go;
        });
        void Knock()
        {
            cone.Transform.Position = g.Position;
            g.Step(3);
            cone.Transform.Position = g.Position + new Vector3(50f, 0f, 0f);
            g.Step(3);
        }
        g.For(0.5);
        Knock();
        // Read a few steps after the contact itself; the half second left on either side of 60 s
        // absorbs the difference.
        var first = g.Time;
        var flash = cone.GetComponent<ObstacleAnimation>()!;
        g.For(20.0);
        Knock();
        // The second knock must keep the component from the first, neither replacing it nor
        // starting anew.
        Assert.Same(flash, cone.GetComponent<ObstacleAnimation>());
        var renderer = cone.GetComponent<MeshRenderer>()!;
        var seen = new HashSet<Color>();
        g.For(first + 59.5 - g.Time, () => seen.Add(renderer.EffectiveColor));
        Assert.True(seen.Count > 20, "it stopped flashing early");
        // Now 60.5 s after the first knock. Had the second one, about 20 s in, restarted the time,
        // the flashing would run to about 80 s and the colour would still change during the next
        // second.
        g.For(1.0);
        var last = renderer.EffectiveColor;
        g.For(1.0);
        Assert.Equal(last, renderer.EffectiveColor);
    }
}
