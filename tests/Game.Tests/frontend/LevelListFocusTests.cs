using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// The numbered level list as keyboard, gamepad and mouse players meet it: the focus passes over locked
/// levels, the mouse takes the focus with it so one control is lit at a time, and the first-run hint
/// points at level 1 without covering any other level.
/// </summary>
public sealed class LevelListFocusTests : GameTestBase
{
    private CarSelection? _menu;

    private InputSystem Input => Run.Engine.GetOrAddSystem<InputSystem>();
    private UiNavigator Navigator => Run.Engine.GetSystem<UiNavigator>()!;

    /// <summary>The menu on the numbered list; <paramref name="played"/> levels played with three stars each.</summary>
    private CarSelection OpenList(int played)
    {
        Store.SetInt(StoredKeys.TutorialMode, 1);
        Store.SetInt(StoredKeys.NewLevelNotice, 1);
        Store.SetInt(GameData.LevelsPlayedKey(GameData.Modern), played);
        for (var n = 1; n <= played; n++) Store.SetInt(GameData.StarsKey(GameData.Modern, n), 3);
        SceneBuilders.Register(Run.Engine);
        Run.Engine.GetOrAddSystem<EventSystem>();
        // A mouse resting in the top left corner, over nothing.
        Input.Raw.HasMouse = true;
        Input.Raw.MousePosition = new Vector2(1f, 1f);
        Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        Run.Step(2);
        var menu = _menu = Run.Engine.FindObjectOfType<CarSelection>()!;
        menu.OnClickModeBtn(3);
        Run.Step(UiNavigator.SettleFrames + 2);
        return menu;
    }

    private void Press(Key key)
    {
        Input.Raw.Keys[(int)key] = true;
        Run.Step();
        Input.Raw.Keys[(int)key] = false;
        Run.Step();
    }

    private void MoveMouseTo(Selectable target)
    {
        var r = target.GetComponent<RectTransform>()!.GetWindowRect();
        Input.Raw.HasMouse = true;
        // Window pixels from the top left, as the devices report them.
        Input.Raw.MousePosition = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Run.Step(2);
    }

    private List<LevelButton> ListButtons()
    {
        var buttons = new List<LevelButton>();
        Run.Engine.FindObjectsOfType(buttons);
        buttons.RemoveAll(b => b.Transform.IsChildOf(_menu!.demoLevelContainer!.Transform));
        return buttons;
    }

    private static bool IsLit(Selectable s) => s.HighlightedColor != s.NormalColor && s.CurrentTint == s.HighlightedColor;

    private int LitCount()
    {
        var lit = 0;
        foreach (var button in ListButtons())
            if (IsLit(button.GetComponent<Selectable>()!)) lit++;
        return lit;
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Down)]
    [InlineData(Key.Left)]
    public void Arrows_never_put_the_focus_on_a_locked_level(Key key)
    {
        // Levels 1 to 3 open, 4 onwards locked.
        OpenList(played: 2);
        var buttons = ListButtons();
        Assert.Contains(buttons, b => b.isLocked);
        Assert.Equal(3, Navigator.Focused!.GetComponent<LevelButton>()!.levelNumber);
        foreach (var step in new[] { key, Key.Right, Key.Down, Key.Right, Key.Up, Key.Left })
        {
            Press(step);
            var focused = Navigator.Focused?.GetComponent<LevelButton>();
            Assert.True(focused == null || !focused.isLocked, "focus on locked " + focused?.Name + " after " + step);
        }
    }

    [Fact]
    public void The_mouse_moving_onto_a_level_takes_the_focus_so_one_level_is_lit()
    {
        var menu = OpenList(played: 2);
        var levelOne = ListButtons().Single(b => b.levelNumber == 1).GetComponent<Selectable>()!;
        Assert.NotSame(levelOne, Navigator.Focused);

        MoveMouseTo(levelOne);
        Assert.Same(levelOne, Navigator.Focused);
        Assert.Equal(1, LitCount());

        // The keys take the focus on from there; the level left under the resting mouse goes dark.
        Press(Key.Right);
        Assert.NotSame(levelOne, Navigator.Focused);
        Assert.False(IsLit(levelOne));
        Assert.Equal(1, LitCount());
        Assert.True(menu.levelsMenuMode3!.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_under_the_mouse_neither_takes_the_focus_nor_lights_up()
    {
        OpenList(played: 2);
        var focused = Navigator.Focused;
        var locked = ListButtons().First(b => b.isLocked).GetComponent<Selectable>()!;
        MoveMouseTo(locked);
        Assert.Same(focused, Navigator.Focused);
        Run.StepSeconds(0.5);
        Assert.Equal(locked.NormalColor, locked.CurrentTint);
        Assert.Equal(1f, locked.Transform.LocalScale.X);
        Assert.Equal(1, LitCount());
    }

    [Fact]
    public void The_first_run_hint_points_at_level_1_and_covers_no_other_level()
    {
        var menu = OpenList(played: 0);
        Assert.True(menu.demoLevelContainer!.ActiveInHierarchy);
        var demo = menu.demoLevelContainer.GetComponentInChildren<LevelButton>()!.GetComponent<RectTransform>()!.GetWindowRect();
        var hint = menu.demoLevelContainer.Transform.Find("Hint")!.GameObject.GetComponent<RectTransform>()!.GetWindowRect();
        var list = ListButtons();
        var one = list.Single(b => b.levelNumber == 1).GetComponent<RectTransform>()!.GetWindowRect();
        // The lifted level 1 sits on the list's own.
        Assert.True(Distance(demo, one) < 1f, demo + " vs " + one);
        foreach (var b in list)
        {
            var r = b.GetComponent<RectTransform>()!.GetWindowRect();
            Assert.False(Overlap(hint, r), "the hint covers " + b.Name);
            if (b.levelNumber != 1) Assert.False(Overlap(demo, r), "the lifted level 1 covers " + b.Name);
        }
        // Nearest to level 1: it points there.
        var nearest = list.OrderBy(b => Distance(hint, b.GetComponent<RectTransform>()!.GetWindowRect())).First();
        Assert.Equal(1, nearest.levelNumber);
    }

    private static bool Overlap((float X, float Y, float Width, float Height) a, (float X, float Y, float Width, float Height) b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static float Distance((float X, float Y, float Width, float Height) a, (float X, float Y, float Width, float Height) b) =>
        Vector2.Distance(new Vector2(a.X + a.Width / 2, a.Y + a.Height / 2), new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
}
