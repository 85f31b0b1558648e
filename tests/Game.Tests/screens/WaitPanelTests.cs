/*
 * Steps simulated time past the delays of the wait panel and of UIManager and checks what is
 * visible on each side. The panel tests share a builder that returns an inactive WaitPanel, and
 * activating it starts the wait. The last test builds a UIManager with a TutorialManager beneath
 * it, then follows the confetti pool's counts and the delayed panel switch.
 */
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests.Screens;

/// <summary>The advertisement wait panel's timing, and the controller's confetti and tutorial-panel timing.</summary>
public class WaitPanelTests : GameTestBase
{
    private WaitPanel Panel(int choice) => Run.Build(() =>
    {
        var go = new GameObject("WaitPanel");
        // The object stays off while its fields are filled in, so enabling it in the test starts
        // the wait with both child panels in place.
        go.SetActive(false);
        var panel = go.AddComponent<WaitPanel>();
        panel.choice = choice;
        panel.adLoadpnl = new GameObject("Loading", go.Transform);
        panel.noAdAvailablepnl = new GameObject("NoAd", go.Transform);
        return panel;
    });

    [Fact]
    public void Without_an_advertisement_the_notice_comes_after_4_s_and_the_panel_closes_2_s_later()
    {
        var panel = Panel(0);
        panel.GameObject.SetActive(true);
        Run.StepSeconds(0.1);
        Assert.True(panel.adLoadpnl!.ActiveSelf);
        Assert.False(panel.noAdAvailablepnl!.ActiveSelf);
        // The clock now stands at 4.1 s, just past the notice; two more seconds bring it to 6.1 s,
        // just past the closing.
        Run.StepSeconds(4);
        Assert.False(panel.adLoadpnl.ActiveSelf);
        Assert.True(panel.noAdAvailablepnl.ActiveSelf);
        Run.StepSeconds(2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.adWatched);
    }

    [Fact]
    public void A_watched_advertisement_ends_the_wait_at_the_next_check_and_closing_forgets_it()
    {
        var panel = Panel(2);
        panel.GameObject.SetActive(true);
        // Passes only if the panel checks for a watched advertisement within the first 0.55 s, far
        // short of the 4 s wait.
        Run.StepSeconds(0.55);
        Assert.True(panel.adWatched);
        Assert.False(panel.adLoadpnl!.ActiveSelf);
        panel.GameObject.SetActive(false);
        Assert.False(panel.adWatched);
    }

    [Fact]
    public void Confetti_goes_back_to_the_pool_when_its_burst_ends_and_the_tutorial_panel_switches_2_s_late()
    {
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 5;
        // Clears a registration left by an earlier test before the new UIManager starts.
        UIManager.Instance = null;
        var ui = Run.Build(() =>
        {
            var go = new GameObject("UIManager");
            var c = go.AddComponent<UIManager>();
            c.confettiTemplate = Confetti.Template;
            return c;
        });
        var tutorial = Run.Build(() =>
        {
            var go = new GameObject("Tutorial", ui.Transform);
            var m = go.AddComponent<TutorialManager>();
            m.tutorialPanel = new GameObject("Panel", go.Transform);
            return m;
        });
        Run.Step(2);
        Assert.Equal(1, ui.confettiPool!.CountAll);
        ui.PlayConfettiFx();
        Assert.Equal(1, ui.confettiPool.CountActive);
        // The first burst is still playing and holds the only pooled object, so the pool must grow
        // to two. Both are back once the duration has passed.
        ui.PlayConfettiFx();
        Assert.Equal(2, ui.confettiPool.CountActive);
        Run.StepSeconds(Confetti.Duration + 0.1);
        Assert.Equal(0, ui.confettiPool.CountActive);
        Assert.Equal(2, ui.confettiPool.CountInactive);

        ui.HandleIngameTutorialPanel(true);
        Run.StepSeconds(UIManager.TutorialPanelDelay - 0.1);
        Assert.False(tutorial.tutorialPanel!.ActiveSelf);
        // Moves from 0.1 s before the delay to 0.1 s after it.
        Run.StepSeconds(0.2);
        Assert.True(tutorial.tutorialPanel.ActiveSelf);
    }
}
