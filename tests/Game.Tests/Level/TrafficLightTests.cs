/*
 * Plays the traffic light sample level and times the light against the barrier it opens. Reaching
 * the light's zone starts one cycle of lamps, with digits unless the countdown is off, and green
 * opens the gate. DriveToTheLightAndWait is called on every step to do the driving, while the
 * tests note when each state is first seen. Sample reads the level from a folder beside the test
 * binaries.
 */
using Platform.Animation;

namespace Game.Tests.Level;

public class TrafficLightTests
{
    internal static string Sample(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Level", "samples", name));

    /// <summary>Gas to the light's zone, brake until the boom opens, then drive through.</summary>
    internal static void DriveToTheLightAndWait(Gameplay g, BarrierTriggerObj gate)
    {
        // The open gate is asked about first, or the car would go on braking beyond z -14 after
        // the boom has lifted. Until then it drives up to -14 and brakes from there, which stops
        // it in the zone but short of the boom.
        if (gate.isBarrierOpen) g.SetInput(gas: 1f);
        else if (g.Position.Z < -14f) g.SetInput(gas: 1f);
        else g.SetInput(brake: true);
    }

    [Fact]
    public void The_light_counts_down_red_and_yellow_and_green_opens_the_barrier_close_to_15_s_after_arrival()
    {
        using var g = Gameplay.Start(levelJson: Sample("traffic_light.json"));
        var light = g.Object("light").GetComponent<TrafficLightController>()!;
        var gate = g.Object("gate").GetComponent<BarrierTriggerObj>()!;
        var shown = new List<(float T, string Text, Color Color)>();
        // -1 means not seen yet, so each moment is recorded only the first time.
        float arrived = -1f, opened = -1f, hidden = -1f;
        g.For(24, () =>
        {
            DriveToTheLightAndWait(g, gate);
            if (arrived < 0f && light.isTrafficLightOn) arrived = g.Time;
            if (opened < 0f && gate.isBarrierOpen) opened = g.Time;
            var text = light._timerText!;
            var visible = text.Enabled && light._timerObject!.ActiveSelf;
            // Adds an entry only when the digit or its colour changes, so a red 2 and a yellow 2
            // are separate entries.
            if (visible && (shown.Count == 0 || shown[^1].Text != text.Value || shown[^1].Color != text.Color)) shown.Add((g.Time, text.Value, text.Color));
            // The display is hidden before the countdown as well, so hiding counts only once
            // something has been shown.
            if (hidden < 0f && shown.Count > 0 && !light._timerObject!.ActiveSelf) hidden = g.Time;
        });

        Assert.True(arrived > 0f, "the car never reached the light");
        // Five lamp changes of about 1.6 s make 8 s; counting 5 to 0 and 2 to 0 at a second each
        // adds 7, giving 15 s.
        Assert.InRange(opened - arrived, 14.9f, 15.4f);
        var red = TrafficLightController.RedText;
        var yellow = TrafficLightController.YellowText;
        var expected = new (string, Color)[] { ("5", red), ("4", red), ("3", red), ("2", red), ("1", red), ("0", red), ("2", yellow), ("1", yellow), ("0", TrafficLightController.GreenText) };
        Assert.Equal(expected, shown.Select(s => (s.Text, s.Color)).ToArray());
        // Red digits a second apart, starting one lamp change after arrival.
        var five = shown.First(s => s.Text == "5").T;
        Assert.InRange(five - arrived, 1.55f, 1.75f);
        Assert.InRange(shown.First(s => s.Text == "1" && s.Color == red).T - five, 3.95f, 4.05f);
        // Hidden once the yellow lamp has gone dark, one lamp change before green.
        Assert.InRange(opened - hidden, 1.55f, 1.75f);
        Assert.Equal(3, g.Rules._stars);

        // The car passes: the boom closes behind it, stays spent, and the slot appears.
        Assert.True(g.Position.Z > BarrierTemplate.ExitGap + BarrierTemplate.ExitDepth, "the car did not pass the barrier");
        Assert.False(gate.isActive);
        Assert.False(gate._animator!.GetBool(BarrierTriggerObj.ClearParameter));
        Assert.True(g.Object("slot1").ActiveSelf);
    }

    [Fact]
    public void Touching_the_closed_boom_is_a_knock_and_the_car_does_not_pass()
    {
        using var g = Gameplay.Start(levelJson: Sample("traffic_light.json"));
        var gate = g.Object("gate").GetComponent<BarrierTriggerObj>()!;
        // 8 s of gas is less than the cycle of about 15 s, so the car meets the boom while it is
        // still closed.
        g.For(8, () => g.SetInput(gas: 1f));
        Assert.False(gate.isBarrierOpen);
        Assert.Equal(2, g.Rules._stars);
        Assert.True(g.Position.Z < 0f);
    }

    [Fact]
    public void Without_a_countdown_display_green_comes_after_the_five_lamp_changes()
    {
        // If the sample no longer held this exact text, Replace would change nothing and the check
        // for a missing timer text would fail.
        var level = Sample("traffic_light.json").Replace("\"barrier\": \"gate\",", "\"barrier\": \"gate\", \"countdown\": false,");
        using var g = Gameplay.Start(levelJson: level);
        var light = g.Object("light").GetComponent<TrafficLightController>()!;
        var gate = g.Object("gate").GetComponent<BarrierTriggerObj>()!;
        float arrived = -1f, opened = -1f;
        g.For(16, () =>
        {
            DriveToTheLightAndWait(g, gate);
            if (arrived < 0f && light.isTrafficLightOn) arrived = g.Time;
            if (opened < 0f && gate.isBarrierOpen) opened = g.Time;
        });
        Assert.Null(light._timerText);
        Assert.InRange(opened - arrived, 7.9f, 8.3f);
    }

    [Fact]
    public void The_light_starts_its_cycle_once()
    {
        using var g = Gameplay.Start(levelJson: Sample("traffic_light.json"));
        var light = g.Object("light").GetComponent<TrafficLightController>()!;
        g.Teleport(new Vector3(0f, 0f, -6f));
        g.For(0.5);
        Assert.True(light.isTrafficLightOn);
        // Leaving and coming back takes 0.6 s, less than one lamp change, so a further line would
        // point to a second start.
        var calls = g.Logs.Lines.Count(l => l.Message == "Call Color Change");
        g.Teleport(new Vector3(0f, 0f, -30f));
        g.For(0.3);
        g.Teleport(new Vector3(0f, 0f, -6f));
        g.For(0.3);
        Assert.Equal(calls, g.Logs.Lines.Count(l => l.Message == "Call Color Change"));
    }
}
