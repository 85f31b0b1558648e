/*
 * Feeds raw key and gamepad states to a UiNavigator and checks which button has the focus and
 * which were pressed. The navigator runs as an engine system, so it responds as Run.Step plays
 * frames. A test builds its buttons, steps once so that a first focus is chosen, then sends input;
 * each click adds the button's name to a list, which also shows the order.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class NavigationTests : UiFixture
{
    private readonly UiNavigator _nav = new();

    public NavigationTests() => Run.Engine.AddSystem(_nav);

    private Button NewButton(string name, Transform parent, Vector2 position, List<string>? pressed = null, int priority = 0)
    {
        var image = NewImage(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.FocusPriority = priority;
        if (pressed != null) button.OnClick.AddListener(() => pressed.Add(name));
        return button;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the second step, two taps
    /// of the same key in a row would look like one long press.
    /// </summary>
    private void Tap(Key key)
    {
        Input.Raw.Keys[(int)key] = true;
        Run.Step();
        Input.Raw.Keys[(int)key] = false;
        Run.Step();
    }

    private void Pad(GamepadButton button)
    {
        // Stays connected after the call; only the button is released.
        Input.Raw.Gamepad.Connected = true;
        Input.Raw.Gamepad.SetButton(button, true);
        Run.Step();
        Input.Raw.Gamepad.SetButton(button, false);
        Run.Step();
    }

    /// <summary>A 3×2 grid: top row a b c, bottom row d e f (e the primary action).</summary>
    private (Dictionary<string, Button> Buttons, List<string> Pressed) Grid()
    {
        var pressed = new List<string>();
        var buttons = Run.Build(() =>
        {
            var canvas = NewCanvas();
            var map = new Dictionary<string, Button>();
            string[] names = { "a", "b", "c", "d", "e", "f" };
            // For e, i is 4: x = -300 + 300 × 1 = 0, y = -150, and the priority is 5 where the
            // others have 0.
            for (var i = 0; i < 6; i++)
                map[names[i]] = NewButton(names[i], canvas.Transform, new Vector2(-300 + 300 * (i % 3), i < 3 ? 150 : -150), pressed, names[i] == "e" ? 5 : 0);
            return map;
        });
        // Gives the navigator a frame with the finished grid, in which it picks the first focus.
        Run.Step();
        return (buttons, pressed);
    }

    [Fact]
    public void First_focus_is_the_primary_action_and_arrows_move_to_the_nearest_control_that_way()
    {
        var (b, _) = Grid();
        // Chosen by FocusPriority; the first button built was a.
        Assert.Same(b["e"], _nav.Focused);
        Assert.True(b["e"].IsFocused);
        Tap(Key.Up);
        Assert.Same(b["b"], _nav.Focused);
        Tap(Key.Right);
        Assert.Same(b["c"], _nav.Focused);
        Tap(Key.Right); // nothing further right: the focus stays
        Assert.Same(b["c"], _nav.Focused);
        Tap(Key.Down);
        Assert.Same(b["f"], _nav.Focused);
        Assert.False(b["e"].IsFocused);
    }

    [Fact]
    public void Enter_and_the_gamepad_south_button_press_the_focused_control_and_the_stick_moves()
    {
        var (b, pressed) = Grid();
        Tap(Key.Enter);
        Input.Raw.Gamepad.Connected = true;
        // Mostly left with a slight upward drift, which must still count as left.
        Input.Raw.Gamepad.LeftStick = new Vector2(-0.9f, 0.1f);
        Run.Step(3); // held: one move only
        Input.Raw.Gamepad.LeftStick = Vector2.Zero;
        Run.Step();
        Assert.Same(b["d"], _nav.Focused);
        Pad(GamepadButton.South);
        // Enter came before the stick moved and pressed e; South came after and pressed d.
        Assert.Equal(new[] { "e", "d" }, pressed);
    }

    [Fact]
    public void Escape_and_b_press_the_back_button_on_screen()
    {
        var pressed = new List<string>();
        Run.Build(() =>
        {
            var canvas = NewCanvas();
            // The higher priority gives play the focus, so a back press sent to the focused
            // control would be recorded as "play".
            NewButton("play", canvas.Transform, new Vector2(300, -300), pressed, 10);
            NewButton("back", canvas.Transform, new Vector2(-700, 400), pressed).IsBackAction = true;
            return canvas;
        });
        Run.Step();
        Tap(Key.Escape);
        Pad(GamepadButton.East);
        Assert.Equal(new[] { "back", "back" }, pressed);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (b, pressed) = Grid();
        var dialog = Run.Build(() =>
        {
            var canvas = NewCanvas("Dialog", 10);
            var dim = NewImage("Dim", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Fills the canvas, so the dim image covers every button of the grid beneath.
            dim.RectTransform.Stretch();
            // Its priority of 1 is below the 5 of e, yet it gets the focus, because covered
            // buttons do not compete.
            NewButton("ok", canvas.Transform, new Vector2(0, -300), pressed, 1);
            return canvas.GameObject;
        });
        Run.Step();
        Assert.Equal("ok", _nav.Focused!.Name);
        // The grid lies above ok, so Up would reach e if covered buttons counted.
        Tap(Key.Up); // the covered buttons cannot be reached
        Assert.Equal("ok", _nav.Focused!.Name);
        Tap(Key.Enter);
        dialog.SetActive(false);
        Run.Step();
        Assert.Same(b["e"], _nav.Focused);
        Assert.Equal(new[] { "ok" }, pressed);
    }

    [Fact]
    public void Disabled_hidden_and_non_navigable_controls_are_skipped()
    {
        var (b, _) = Grid();
        // Three ways to drop out of navigation: not interactable, inactive, or not navigable
        // although still shown.
        b["b"].Interactable = false;
        b["a"].GameObject.SetActive(false);
        b["d"].Navigable = false;
        Tap(Key.Up);
        Assert.Same(b["c"], _nav.Focused); // b is disabled: the nearest upward is c
        Tap(Key.Left);
        Assert.Same(b["e"], _nav.Focused); // a hidden, b disabled: the nearest leftward lies on the row below
        b["e"].GameObject.SetActive(false);
        b["c"].GameObject.SetActive(false);
        Run.Step(); // the focused control went away: the focus goes to what is left
        // With a, c and e inactive, b disabled and d not navigable, f is the only candidate.
        Assert.Same(b["f"], _nav.Focused);
    }
}
