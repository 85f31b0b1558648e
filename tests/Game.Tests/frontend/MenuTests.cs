/*
 * Checks the menu's rules at three depths: lock rules as plain static calls, a Pagination built
 * alone, and the whole menu scene driven through CarSelection. Scene tests write their store
 * values first where the menu must see them on loading, then call OpenMenu, which registers the
 * builders, loads the scene and steps two frames. They then call the handlers directly and read
 * the results from panels, labels and the store. CarSelection.currentIndex and
 * UIManager.Is_TutorialComplete are static, so they exist apart from any one scene.
 */
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>The menu scene as the game builds it, stepped headless.</summary>
public sealed class MenuTests : GameTestBase
{
    private CarSelection OpenMenu()
    {
        SceneBuilders.Register(Run.Engine);
        Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        Run.Step(2);
        return Run.Engine.FindObjectOfType<CarSelection>()!;
    }

    /// <summary>
    /// Two conditions must both hold: level − 1 levels played, and 70% of the three stars available
    /// on each earlier level, rounded up. For level 6 that is 5 × 3 = 15 stars, 70% of which is
    /// 10.5, so 11 opens it and 10 does not. The cases at exactly 21 and 210 guard against a
    /// rounding error pushing the need up by one star.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false)]
    [InlineData(2, 1, 2, true)]    // 2.1 stars needed
    [InlineData(2, 1, 3, false)]
    [InlineData(2, 0, 3, true)]    // not played far enough
    [InlineData(3, 2, 5, false)]   // 4.2 → 5
    [InlineData(3, 2, 4, true)]
    [InlineData(6, 5, 11, false)]  // 10.5 → 11
    [InlineData(6, 5, 10, true)]
    [InlineData(11, 10, 21, false)] // 30 / 100 × 70 is exactly 21 in single precision
    [InlineData(11, 10, 20, true)]
    [InlineData(101, 100, 210, false)]
    [InlineData(101, 100, 209, true)]
    public void Mode3_lock_rule_follows_levels_played_and_the_secured_star_share(int level, int played, int stars, bool locked) =>
        Assert.Equal(locked, LevelButton.IsLockedFor(level, played, stars));

    /// <summary>
    /// Stars play no part in this mode. Level 10 needs 9 completions, so 8 leave it locked.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(10, 8, true)]
    public void Mode2_level_1_is_always_open_and_level_n_after_n_minus_1_completions(int level, int played, bool locked) =>
        Assert.Equal(locked, LevelButtonMode2.IsLockedFor(level, played));

    /// <summary>
    /// Pages hold ten levels and count from 0. With 57 played the next level is 58, on page 5; 400
    /// played runs past the end and is held at the last page, 22.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(57, 5)]
    [InlineData(400, 22)]
    public void Level_list_of_230_levels_opens_on_the_page_of_the_next_level(int played, int page)
    {
        Store.SetInt(GameData.LevelsPlayedKey(GameData.Modern), played);
        var pagination = Run.Build(() =>
        {
            var go = new GameObject("Pages");
            // The object is inactive while the component is added, so pageCount is already set
            // when Pagination first becomes active and picks its opening page.
            go.SetActive(false);
            var p = go.AddComponent<Pagination>();
            p.pageCount = Pagination.PagesFor(230);
            go.SetActive(true);
            return p;
        });
        Run.Step();
        Assert.Equal(23, pagination.pageCount);
        Assert.Equal(page, pagination.x);
        Assert.False(pagination.autoPaging);
        // Automatic paging is off after the first frame and must have come on by 2.1 seconds.
        Run.StepSeconds(2.1);
        Assert.True(pagination.autoPaging);
    }

    [Fact]
    public void The_menu_list_pages_over_the_whole_level_set()
    {
        var menu = OpenMenu();
        menu.OnClickModeBtn(3);
        Run.Step();
        var pagination = Run.Engine.FindObjectOfType<Pagination>()!;
        Assert.Equal(Pagination.PagesFor(LevelLibrary.Mode3Count), pagination.pageCount);
        var buttons = new List<LevelButton>();
        // Passing true counts inactive buttons too, so the total does not depend on what is
        // currently shown.
        Run.Engine.FindObjectsOfType(buttons, true);
        Assert.Equal(LevelLibrary.Mode3Count + 1, buttons.Count); // and the first-run demo button
    }

    [Fact]
    public void Page_position_of_23_pages_is_the_single_precision_22nd_and_next_page_on_21_hides_next()
    {
        var menu = OpenMenu();
        menu.OnClickModeBtn(3);
        Run.Step();
        var pagination = Run.Engine.FindObjectOfType<Pagination>()!;
        pagination.pageCount = 23;
        // There are 22 gaps between 23 pages, so page 1 sits at 1/22. The comparison is exact,
        // with no tolerance.
        Assert.Equal(0.045454547f, pagination.PagePosition(1));
        // Indices run from 0 to 22, so a single NextPage from 21 reaches the last page, where only
        // the previous button remains.
        pagination.x = 21;
        pagination.isDraging = false;
        pagination.NextPage();
        Assert.Equal(22, pagination.x);
        Assert.False(pagination.nextButton!.ActiveSelf);
        Assert.True(pagination.prevButton!.ActiveSelf);
    }

    [Fact]
    public void Level_buttons_show_two_digit_numbers_their_name_and_the_stars_earned()
    {
        // The cap keeps the test valid for a smaller level set, and a value of at most 7 keeps the
        // "0" + level expectations right.
        var level = Math.Min(7, LevelLibrary.Mode3Count);
        Store.SetInt(GameData.LevelsPlayedKey(GameData.Modern), level);
        for (var n = 1; n <= level; n++) Store.SetInt(GameData.StarsKey(GameData.Modern, n), 3);
        // Overwrites the 3 from the loop, so the last level shows two stars lit and one dark. With
        // level 7 the total is 6 × 3 + 2 = 20, above the 13 it needs to be open.
        Store.SetInt(GameData.StarsKey(GameData.Modern, level), 2);
        OpenMenu().OnClickModeBtn(3);
        Run.Step();
        var buttons = new List<LevelButton>();
        Run.Engine.FindObjectsOfType(buttons);
        // The demo button is left out by name because Single throws if two buttons match.
        var button = buttons.Single(b => b.levelNumber == level && b.Name != "DemoLevel1");
        Assert.False(button.isLocked);
        Assert.Equal("0" + level, button.unlockedLabel!.Value);
        Assert.Equal("0" + level, button.lockedLabel!.Value);
        Assert.Equal("level_" + level, button.Name);
        Assert.Equal(new[] { true, true, false }, button.stars.Select(s => s.ActiveSelf).ToArray());
        Assert.Equal("07", LevelFaces.Number(7));
        Assert.Equal("12", LevelFaces.Number(12));
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_unlocks_the_car_leaves_0_and_is_flushed()
    {
        var menu = OpenMenu();
        var price = menu.cars[1].cost;
        // Coins are stored after the menu has opened, so the purchase has to work from the current
        // store value, not one read at load.
        Store.SetInt(StoredKeys.Coins, price);
        menu.NextCar();
        Assert.True(menu.buyButton!.ActiveSelf);
        menu.BuyCar();
        Assert.True(menu.puchaseConfirmationDialog!.ActiveSelf);
        // Taken just before confirming, so that earlier flushes cannot satisfy the check below.
        var flushes = Store.FlushCount;
        menu.BuyCarConfirm();
        Assert.Equal(0, Store.GetInt(StoredKeys.Coins));
        Assert.Equal(1, Store.GetInt(menu.cars[1].Name));
        Assert.True(Store.FlushCount > flushes);
        Assert.False(menu.cars[1].isLocked);
        Assert.True(menu.playButton!.ActiveSelf);
        Assert.False(menu.buyButton.ActiveSelf);
        Assert.Equal("0", menu.coinsLabel1!.Value);

        // Confirming again (a double press) charges nothing for a car already owned.
        Store.SetInt(StoredKeys.Coins, price);
        menu.BuyCarConfirm();
        Assert.Equal(price, Store.GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void Too_few_coins_shows_the_notice_and_confirming_does_nothing()
    {
        var menu = OpenMenu();
        // One coin short is the boundary case. BuyCarConfirm is then called directly, past the
        // notice, to show that it checks the price itself.
        Store.SetInt(StoredKeys.Coins, menu.cars[1].cost - 1);
        menu.NextCar();
        menu.BuyCar();
        Assert.True(menu.insufficeintCoinsDialog!.ActiveSelf);
        menu.BuyCarConfirm();
        Assert.True(menu.cars[1].isLocked);
        Assert.Equal(menu.cars[1].cost - 1, Store.GetInt(StoredKeys.Coins));
    }

    [Fact]
    public void Cars_wrap_both_ways_the_free_car_is_never_locked_and_a_locked_choice_keeps_last_purchased()
    {
        var menu = OpenMenu();
        Assert.False(menu.cars[0].isLocked);
        // The index goes from 0 to the last car, back to 0, then to 1. Car 1 is not owned, so Play
        // stores it as CarIndex but leaves LastPurchased unwritten; HasKey tells a missing key
        // from a stored 0.
        menu.PrevCar();
        Assert.Equal(menu.cars.Length - 1, CarSelection.currentIndex);
        menu.NextCar();
        Assert.Equal(0, CarSelection.currentIndex);
        menu.NextCar();
        menu.Play();
        Assert.Equal(1, Store.GetInt(StoredKeys.CarIndex));
        Assert.False(Store.HasKey(StoredKeys.LastPurchased));
        Assert.True(menu.fl!.ActiveSelf);
    }

    [Fact]
    public void Fresh_install_play_goes_straight_to_mode_1_and_stores_the_notice_without_showing_it()
    {
        // Nothing is stored beforehand, which is what makes this a fresh install and brings up the
        // dark overlay.
        var menu = OpenMenu();
        Assert.True(menu.darkPanel_mainMenu!.ActiveSelf);
        menu.OnClickedMainPlayBtn();
        Assert.Equal(1, Store.GetInt(StoredKeys.NewLevelNotice));
        Assert.False(menu.newLevelNotice!.ActiveSelf);
        Assert.Equal(1, Store.GetInt(StoredKeys.Mode));
        Assert.True(menu.fl!.ActiveSelf);
    }

    [Fact]
    public void Coming_back_from_the_tutorial_opens_the_mode_2_list()
    {
        // The flag must be set before the scene loads. The menu clears it once used, so a later
        // load does not open this list again.
        UIManager.Is_TutorialComplete = true;
        var menu = OpenMenu();
        Assert.False(UIManager.Is_TutorialComplete);
        Assert.Equal(2, Store.GetInt(StoredKeys.Mode));
        Assert.True(menu._levelsMenuMode2!.ActiveSelf);
        Assert.False(menu.levelsMenuMode3!.ActiveSelf);
    }

    [Fact]
    public void Back_key_opens_the_quit_dialog_but_not_under_the_first_run_overlay()
    {
        var menu = OpenMenu();
        var input = Run.Engine.GetOrAddSystem<Platform.Input.InputSystem>();
        // The key is down for one frame and up for the next, so each call counts as a separate
        // press.
        void Escape()
        {
            input.Raw.Keys[(int)Platform.Input.Key.Escape] = true;
            Run.Step();
            input.Raw.Keys[(int)Platform.Input.Key.Escape] = false;
            Run.Step();
        }
        Escape();
        Assert.False(menu.quitDialog!.ActiveSelf);
        // Hiding the overlay is the one change between the two presses, so it alone accounts for
        // the different result.
        menu.darkPanel_mainMenu!.SetActive(false);
        Escape();
        Assert.True(menu.quitDialog.ActiveSelf);
        Escape(); // the dialog's Stay button is its back action: it closes and does not reopen
        Assert.False(menu.quitDialog.ActiveSelf);
    }

    [Fact]
    public void Settings_store_and_apply_the_mixer_and_throttle_switch_is_shifted_by_one()
    {
        Store.SetInt(StoredKeys.DefaultValues, 1);
        Store.SetInt(StoredKeys.Music, 0);
        // The stored throttle value is the switch index plus one: 2 shows as index 1, and Next
        // wraps to index 0, which is stored as 1.
        Store.SetInt(StoredKeys.ThrottleType, 2);
        OpenMenu();
        var settings = Run.Engine.FindObjectOfType<Settings>(true)!;
        settings.GameObject.SetActive(true);
        Run.Step(2);
        // Music off is −80 dB on the mixer and on is −10 dB, so both the loaded setting and the
        // later switch must reach the mixer.
        Assert.True(GameAudio.Mixer.GetFloat("vol_music", out var db) && db == -80f);
        Assert.Equal(1, settings.throttleSwitch!.index);
        settings.musicSwitch!.Next();
        Assert.Equal(1, Store.GetInt(StoredKeys.Music));
        Assert.True(GameAudio.Mixer.GetFloat("vol_music", out db) && db == -10f);
        settings.throttleSwitch.Next();
        Assert.Equal(0, settings.throttleSwitch.index);
        Assert.Equal(1, Store.GetInt(StoredKeys.ThrottleType));
    }
}
