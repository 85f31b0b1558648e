using Platform.Input;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>
/// Level 2's rain hint is a prompt whose one button starts the rain: Enter or A takes it, while the
/// back and pause keys keep their meaning of every other moment of play (B does nothing, Escape and
/// Start pause) instead of pressing the prompt's button.
/// </summary>
public class HintKeysTests
{
    private static void Press(Gameplay g, Key? key = null, GamepadButton? button = null)
    {
        var input = g.Run.Engine.GetOrAddSystem<InputSystem>();
        input.Raw.Gamepad.Connected = true;
        if (key is { } k) input.Raw.Keys[(int)k] = true;
        if (button is { } b) input.Raw.Gamepad.SetButton(b, true);
        g.Step();
        if (key is { } k2) input.Raw.Keys[(int)k2] = false;
        if (button is { } b2) input.Raw.Gamepad.SetButton(b2, false);
        g.Step(2);
    }

    [Theory]
    [InlineData(null, GamepadButton.East, false)]
    [InlineData(Key.Escape, null, true)]
    [InlineData(null, GamepadButton.Start, true)]
    public void Back_and_pause_keys_leave_the_rain_hint_standing(Key? key, GamepadButton? button, bool pauses)
    {
        using var g = Gameplay.Start(mode: 3, level: 2);
        g.For(1);
        var rain = g.Ui.RainButton!.GetComponent<Button>()!;
        Assert.True(g.Ui.RainWarningText!.ActiveSelf);
        Assert.Same(rain, g.Run.Engine.GetSystem<UiNavigator>()!.Focused);

        Press(g, key, button);
        Assert.Equal(0, rain.PressCount);
        Assert.Equal(pauses, g.Ui.IsPaused);
        // Paused, the pause panel stands in for the hint; otherwise the hint is still up.
        Assert.Equal(!pauses, g.Ui.RainWarningText.ActiveSelf);
        if (!pauses) return;

        // Resumed, the hint is still there and Enter or A answers it.
        Press(g, key, button);
        Assert.False(g.Ui.IsPaused);
        Assert.True(g.Ui.RainWarningText.ActiveSelf);
        Press(g, key == null ? null : Key.Enter, button == null ? null : GamepadButton.South);
        Assert.Equal(1, rain.PressCount);
        Assert.False(g.Ui.RainWarningText.ActiveSelf);
        Assert.True(g.Ui.CarControls!.ActiveSelf);
    }
}
