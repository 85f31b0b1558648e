/*
 * Plays a level's result panel through to the rating offer, then answers it once by keyboard and
 * once by pointer clicks. Both tests start from the same helper, which sets the static panel count
 * to 2 so that the next completion is the third. That count outlives a game, so each test sets it
 * back to 0 in a finally block, even when an assertion fails.
 */
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>The rating panel of the gameplay scene, offered on the third result panel of a run.</summary>
public class RatingOfferTests
{
    /// <summary>Two result panels already counted, the third (level complete) offers the rating once its entrance has played.</summary>
    private static GameObject OfferedOnTheThirdPanel(Gameplay g)
    {
        // The remote settings (their defaults offer the rating).
        g.Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        // Must be set before ShowComplete, because the panel shown next raises the count to 3,
        // makes the offer and starts again from 0.
        RateUs.count = 2;
        g.For(0.5);
        g.Ui.ShowComplete(3);
        var rateUs = g.Ui.completeUI!.GetComponent<LevelCompleteUI>()!.rateUs!;
        Assert.False(rateUs.ActiveSelf);
        Assert.True(g.Run.Until(() => rateUs.ActiveSelf, 60 * 6), "no rating offer on the third panel");
        Assert.Equal(0, RateUs.count);
        return rateUs;
    }

    [Fact]
    public void Third_result_panel_offers_the_rating_and_a_five_star_rating_is_stored_and_closes_it()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        try
        {
            var rateUs = OfferedOnTheThirdPanel(g);

            // Keyboard: Rate without a star shows the hint; up to the stars, right to the fifth, Rate.
            var input = g.Run.Engine.GetOrAddSystem<InputSystem>();
            // One step with the key down and one with it up, so that repeated presses of the same
            // key, such as the four Rights, register separately.
            void Press(Key key)
            {
                input.Raw.Keys[(int)key] = true;
                g.Step();
                input.Raw.Keys[(int)key] = false;
                g.Step();
            }
            g.Step(10);
            var navigator = g.Run.Engine.GetSystem<UiNavigator>()!;
            Assert.Equal("RateButton", navigator.Focused?.Name);
            Press(Key.Enter);
            Assert.True(rateUs.GetComponent<RateUs>()!.error!.ActiveSelf);
            // Up leaves the Rate button for the row of stars, and four presses of Right then end
            // on Star5.
            Press(Key.Up);
            for (var i = 0; i < 4; i++) Press(Key.Right);
            Assert.Equal("Star5", navigator.Focused?.Name);
            Press(Key.Enter);
            Assert.Equal(5, rateUs.GetComponent<RateUs>()!.index);
            Press(Key.Down);
            Assert.Equal("RateButton", navigator.Focused?.Name);
            Press(Key.Enter);
            // The stored value is 1 here and also after three stars, so it marks that a rating was
            // given and is not the score.
            Assert.Equal(1, Prefs.GetInt(StoredKeys.Rated));
            Assert.False(rateUs.ActiveSelf);
        }
        finally
        {
            RateUs.count = 0;
        }
    }

    [Fact]
    public void A_three_star_rating_is_stored_thanks_the_player_and_closes_two_seconds_later()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        try
        {
            var rateUs = OfferedOnTheThirdPanel(g);
            var buttons = rateUs.GetComponentsInChildren<Button>(true);
            buttons.First(b => b.Name == "Star3").OnPointerClick(new PointerEventData());
            buttons.First(b => b.Name == "RateButton").OnPointerClick(new PointerEventData());
            Assert.Equal(1, Prefs.GetInt(StoredKeys.Rated));
            Assert.Contains(rateUs.GetComponentsInChildren<Text>(true), t => t.Value == "Thanks for your rating!");
            // Unlike five stars, which close the panel on the press, three stars leave it open
            // with the thanks until CloseDelay has passed.
            Assert.True(rateUs.ActiveSelf);
            g.For(RateUs.CloseDelay + 0.2);
            Assert.False(rateUs.ActiveSelf);
        }
        finally
        {
            RateUs.count = 0;
        }
    }
}
