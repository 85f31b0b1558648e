/*
 * Checks the reward sums directly, then runs bare result panels, without the gameplay scene, to
 * check when and how often coins are credited. Panel builds one with the stars and rating object
 * it needs, and Seconds moves the engine on. Mode, balance and level are set through preferences
 * and static fields before ShowStars or AfterGreetings is called. The static rating count is set
 * explicitly by the tests that depend on it.
 */
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests.Screens;

/// <summary>The coin reward table and its rounding, the mode-2 keys and the rating-offer count.</summary>
public class RewardTests : GameTestBase
{
    /// <summary>
    /// The expected values fit shares of 0.33, 0.67 and 1 of the base. Level 51 has base 6550: one
    /// star gives 2161.5, rounded to 2162, and two give 4388.5, rounded to 4388, the even neighbour
    /// each time. Level 225 has 15250, where 5032.5 becomes 5032 and 10217.5 becomes 10218. Zero
    /// stars earn the one-star share: 6000 at level 45 gives 1980.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1600)]
    [InlineData(1, 2, 1072)]
    [InlineData(1, 1, 528)]
    [InlineData(21, 1, 1109)]
    [InlineData(21, 2, 2251)]
    [InlineData(51, 1, 2162)]
    [InlineData(51, 2, 4388)]
    [InlineData(51, 3, 6550)]
    [InlineData(225, 1, 5032)]
    [InlineData(225, 2, 10218)]
    [InlineData(225, 3, 15250)]
    [InlineData(45, 0, 1980)]
    public void The_reward_follows_the_table_the_multiplier_and_rounds_half_to_even(int level, int stars, int coins) =>
        Assert.Equal(coins, LevelCompleteUI.Reward(level, stars));

    /// <summary>
    /// Levels 10 and 11 sit on either side of a group boundary, and level 0, below the first level,
    /// gets 4000.
    /// </summary>
    [Theory]
    [InlineData(10, 1600)]
    [InlineData(11, 2400)]
    [InlineData(30, 3360)]
    [InlineData(40, 4640)]
    [InlineData(50, 6000)]
    [InlineData(60, 7000)]
    [InlineData(0, 4000)]
    public void Base_reward_by_level(int level, int reward) => Assert.Equal(reward, LevelCompleteUI.GetBaseRewardForLevel(level));

    /// <summary>
    /// The failed flag is set before the panel is handed over, so it is in place when a test calls
    /// ShowStars. The rating object starts hidden, so finding it active later means it was offered.
    /// </summary>
    private LevelCompleteUI Panel(bool failed = false) => Run.Build(() =>
    {
        var go = new GameObject(failed ? "FailUI" : "CompleteUI");
        var ui = go.AddComponent<LevelCompleteUI>();
        ui.failed = failed;
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++) stars[i] = new GameObject("Star" + i, go.Transform);
        ui.starsArr = stars;
        ui.rateUs = new GameObject("RateUs", go.Transform);
        ui.rateUs.SetActive(false);
        return ui;
    });

    /// <summary>
    /// Sixty steps make a second and the product is rounded to whole steps: 3.85 s is 231 steps,
    /// and 0 s takes none.
    /// </summary>
    private void Seconds(double s) => Run.Step((int)Math.Round(s * 60));

    [Fact]
    public void Mode_3_level_230_earns_as_level_225_and_the_count_lands_on_the_reward()
    {
        Prefs.SetInt("ModeKey", 3);
        Prefs.SetInt("coins", 100);
        LevelsManager.levelNumber = 230;
        var ui = Panel();
        ui.ShowStars(1);
        // The stars are stored under the real level, 230, and only the reward is worked out as for
        // level 225.
        Assert.Equal(1, GameData.Instance.GetStars(GameData.Modern, 230));
        // With one star the credit comes one star delay after it, at about 3.8 s, so 3.85 s is
        // just past it. The balance is then 100 + 5032 = 5132.
        Seconds(LevelCompleteUI.FirstStarDelay + 0.35);
        Assert.Equal(5132, Prefs.GetInt("coins", 0));
        Seconds(2);
        Assert.True(ui.CountDone);
        Assert.Equal(5032, ui.total);
    }

    /// <summary>
    /// The reward is 1600 in each case. Near the top of the int range the sum stops at
    /// int.MaxValue, and a negative balance is simply added to: -500 + 1600 = 1100.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-500, 1100)]
    public void The_credit_never_wraps_a_large_stored_balance_round_to_a_negative_one(int stored, int expected)
    {
        Prefs.SetInt("ModeKey", 3);
        Prefs.SetInt("coins", stored);
        LevelsManager.levelNumber = 1;
        var ui = Panel();
        ui.ShowStars(3);
        Seconds(LevelCompleteUI.FirstStarDelay + 1.5);
        Assert.True(ui.CountDone);
        Assert.Equal(expected, Prefs.GetInt("coins", 0));
    }

    /// <summary>
    /// The panel is removed after 0, 1 or 2 s, before the first star is due, so the credit can only
    /// come from its removal. Mode 2 with two stars pays 0.67 of 1600, which is 1072.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0, 1600)]
    [InlineData(3, 0.0, 1600)]
    [InlineData(2, 2.0, 1072)]
    public void Leaving_the_panel_before_the_count_still_credits_this_levels_reward_once(int mode, double shownFor, int reward)
    {
        Prefs.SetInt("ModeKey", mode);
        LevelsManager.levelNumber = 4;
        LevelsManager.LevelNoMode2 = 4;
        var ui = Panel();
        ui.ShowStars(mode == 2 ? 2 : 3);
        Seconds(shownFor);
        Assert.Equal(0, Prefs.GetInt("coins", 0));

        // Next moves the level number on, then the scene ends with the panel.
        LevelsManager.levelNumber = 5;
        LevelsManager.LevelNoMode2 = 5;
        Behaviour.Destroy(ui.GameObject);
        Seconds(0.1);
        Assert.Equal(reward, Prefs.GetInt("coins", 0));
        Assert.True(Store.FlushCount > 0);
        // The stars must go under level 4, the level that was played, although the number already
        // reads 5 when the panel goes. This shows that the level is not read afresh at the end.
        if (mode == 2) Assert.Equal(2, Prefs.GetInt("mode2_stars_level_4", -1));
        Assert.Equal(-1, Prefs.GetInt("mode2_stars_level_5", -1));
        // Waits past the time at which the normal count would have paid, to catch a second credit.
        Seconds(6);
        Assert.Equal(reward, Prefs.GetInt("coins", 0));
    }

    [Fact]
    public void A_panel_left_after_its_count_credits_nothing_more()
    {
        Prefs.SetInt("ModeKey", 3);
        var ui = Panel();
        ui.ShowStars(3);
        Seconds(LevelCompleteUI.FirstStarDelay + 2);
        Assert.True(ui.CountDone);
        // Removal is also a point where an unpaid reward is credited, so here it must notice that
        // the count has already paid.
        Behaviour.Destroy(ui.GameObject);
        Seconds(0.1);
        Assert.Equal(1600, Prefs.GetInt("coins", 0));
    }

    [Fact]
    public void Mode_2_level_12_counts_as_level_10_for_the_reward_and_its_key()
    {
        Prefs.SetInt("ModeKey", 2);
        LevelsManager.LevelNoMode2 = 12;
        var ui = Panel();
        ui.ShowStars(2);
        Seconds(LevelCompleteUI.FirstStarDelay + 1);
        // The level is held at 10 for the key as well as the reward, so no key beyond level 10 is
        // expected to receive these stars.
        Assert.Equal(2, Prefs.GetInt("mode2_stars_level_10", -1));
        Assert.Equal(2, Prefs.GetInt("mode2_total_stars", -1));
        Assert.Equal(1072, Prefs.GetInt("coins", 0));
    }

    [Fact]
    public void A_time_scale_of_0_holds_the_stars_and_mode_1_and_the_fail_panel_show_nothing()
    {
        Prefs.SetInt("ModeKey", 3);
        var ui = Panel();
        ui.ShowStars(3);
        Run.Engine.Clock.TimeScale = 0f;
        // Ten seconds of steps would be ample for three stars, so 0 shows that the delays follow
        // the scaled clock. Once the scale is 1 again, the full first delay is still to run.
        Seconds(10);
        Assert.Equal(0, ui.StarsShown);
        Run.Engine.Clock.TimeScale = 1f;
        Seconds(LevelCompleteUI.FirstStarDelay + 0.05);
        Assert.Equal(1, ui.StarsShown);

        var fail = Panel(failed: true);
        // Called while the mode is still 3, so only the failed flag can hold the stars back. The
        // mode becomes 1 afterwards, for the tutorial panel alone.
        fail.ShowStars(3);
        Prefs.SetInt("ModeKey", 1);
        var tutorial = Panel();
        tutorial.ShowStars(3);
        Seconds(6);
        Assert.Equal(0, fail.StarsShown);
        Assert.Equal(0, tutorial.StarsShown);
        // The first panel finishes during the same wait, and its 1600 is the whole balance, so the
        // other two added nothing.
        Assert.Equal(1600, Prefs.GetInt("coins", 0));
    }

    [Fact]
    public void The_rating_is_offered_on_the_third_complete_panel_and_lost_for_the_run_when_the_third_is_a_fail()
    {
        RateUs.count = 0;
        var panels = new List<LevelCompleteUI>();
        for (var i = 0; i < 3; i++) panels.Add(Panel());
        // The greetings step is called directly, which moves the count without playing the stars
        // first.
        foreach (var p in panels) p.AfterGreetings();
        // No services here: not offered, but the count still starts again.
        Assert.Equal(0, RateUs.count);
        Assert.False(panels[2].rateUs!.ActiveSelf);

        var a = Panel();
        var b = Panel();
        var failed = Panel(failed: true);
        a.AfterGreetings();
        b.AfterGreetings();
        failed.AfterGreetings();
        // A failed panel raises the count to 3 but does not start it again. Later complete panels
        // carry it on to 7, past the value that triggers the offer.
        Assert.Equal(3, RateUs.count);
        for (var i = 0; i < 4; i++) Panel().AfterGreetings();
        Assert.Equal(7, RateUs.count);

        // With a rating already stored, the third complete panel neither offers nor resets, so the
        // count stays at 3.
        RateUs.count = 2;
        Prefs.SetInt("rated", 1);
        var rated = Panel();
        rated.AfterGreetings();
        Assert.Equal(3, RateUs.count);
        Assert.False(rated.rateUs!.ActiveSelf);
        RateUs.count = 0;
    }

    [Fact]
    public void With_the_remote_setting_on_the_third_complete_panel_offers_the_rating()
    {
        RateUs.count = 0;
        Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        var panels = new List<LevelCompleteUI>();
        for (var i = 0; i < 3; i++) panels.Add(Panel());
        foreach (var p in panels) p.AfterGreetings();
        Assert.True(panels[2].rateUs!.ActiveSelf);
        Assert.False(panels[1].rateUs!.ActiveSelf);
        Assert.Equal(0, RateUs.count);
    }
}
