using Platform.Input;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// Back (Escape or B) on the menu's panels as a quick player presses it: taken as soon as the new
/// panel is up, one panel per press however long the key is held.
/// </summary>
public sealed class MenuBackTests : GameTestBase
{
    private InputSystem Input => Run.Engine.GetOrAddSystem<InputSystem>();

    private CarSelection OpenMenu()
    {
        foreach (var (key, value) in new[] { ("TutorialMode", 1), ("NewLevelNotice", 1), ("levels_played_modern", 1), ("stars_level_modern_1", 3) })
            Store.SetInt(key, value);
        SceneBuilders.Register(Run.Engine);
        Input.Raw.Gamepad.Connected = true;
        Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        Run.Step(2);
        return Run.Engine.FindObjectOfType<CarSelection>()!;
    }

    private void Press(Key key, GamepadButton button, bool pad, int holdFrames = 1)
    {
        if (pad) Input.Raw.Gamepad.SetButton(button, true);
        else Input.Raw.Keys[(int)key] = true;
        Run.Step(holdFrames);
        if (pad) Input.Raw.Gamepad.SetButton(button, false);
        else Input.Raw.Keys[(int)key] = false;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 30)] // held half a second
    [InlineData(true, 30)]
    public void Back_goes_one_panel_per_press_two_frames_after_each_panel_opens(bool pad, int holdFrames)
    {
        var menu = OpenMenu();
        // Main menu → modes → the ten-level list → a level's garage, each opened with Enter or A.
        for (var i = 0; i < 3; i++)
        {
            Press(Key.Enter, GamepadButton.South, pad);
            Run.Step(2);
        }
        Assert.True(menu.levelSelection!.ActiveSelf);

        GameObject[] backTo = { menu.levelsMenuMode3!, menu._modePanel!, menu.mainMenu! };
        foreach (var panel in backTo)
        {
            Press(Key.Escape, GamepadButton.East, pad, holdFrames);
            Run.Step();
            Assert.True(panel.ActiveSelf, "not back on " + panel.Name);
            Run.Step(2);
        }
        Assert.False(menu.levelSelection.ActiveSelf);
        Assert.False(menu.levelsMenuMode3!.ActiveSelf);
        Assert.False(menu._modePanel!.ActiveSelf);
        Assert.False(menu.quitDialog!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_the_main_menu_asks_to_quit_and_back_again_stays(bool pad)
    {
        var menu = OpenMenu();
        Press(Key.Escape, GamepadButton.East, pad);
        Run.Step();
        Assert.True(menu.quitDialog!.ActiveSelf);
        Run.Step(2);
        Press(Key.Escape, GamepadButton.East, pad);
        Run.Step();
        Assert.False(menu.quitDialog.ActiveSelf);
        Assert.True(menu.mainMenu!.ActiveSelf);
    }
}
