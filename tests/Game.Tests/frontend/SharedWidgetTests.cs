/*
 * Checks PanelFader's timing and completion events, and the life of a UIDialog from creation to
 * destruction. NewFader builds a panel with a chosen alpha and active state and logs both
 * completion events as "in" and "out" in one list, so a test sees which fired and how often. Time
 * moves only when a test steps the runner.
 */
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.frontend;

public sealed class SharedWidgetTests : GameTestBase
{
    private (PanelFader Fader, CanvasGroup Group, List<string> Events) NewFader(float alpha, bool active)
    {
        var events = new List<string>();
        var fader = Run.Build(() =>
        {
            var panel = new GameObject("Panel");
            var group = panel.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
            // The fader sits on an object of its own, so it stays active while the panel it fades
            // is switched off.
            var f = new GameObject("Fader").AddComponent<PanelFader>();
            f.panelCanvasGroup = group;
            f.onFadeInComplete.AddListener(() => events.Add("in"));
            f.onFadeOutComplete.AddListener(() => events.Add("out"));
            panel.SetActive(active);
            return f;
        });
        return (fader, fader.panelCanvasGroup!, events);
    }

    [Fact]
    public void Fade_in_shows_the_panel_and_fires_after_the_duration_also_from_alpha_1_and_while_paused()
    {
        var (fader, group, events) = NewFader(1f, false);
        // With game time stopped, the fade can only finish if it runs on unscaled time. The event
        // is absent at 0.4 s and present at 0.55 s, although alpha starts at its end value.
        Time.TimeScale = 0f;
        fader.FadeIn();
        Assert.True(group.GameObject.ActiveSelf);
        Run.StepSeconds(0.4);
        Assert.Empty(events);
        Assert.Equal(1f, group.Alpha);
        Run.StepSeconds(0.15);
        Assert.Equal(new[] { "in" }, events);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Fade_out_goes_to_0_linearly_and_leaves_the_panel_active()
    {
        var (fader, group, events) = NewFader(1f, true);
        fader.FadeOut();
        Run.StepSeconds(0.25);
        // Halfway through a 0.5 s fade a linear alpha is 1 - 0.25 / 0.5 = 0.5; the margin allows
        // for whole frames.
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Run.StepSeconds(0.3);
        Assert.Equal(0f, group.Alpha);
        Assert.True(group.GameObject.ActiveSelf);
        Assert.Equal(new[] { "out" }, events);
    }

    [Fact]
    public void Dialog_from_the_template_is_hidden_until_shown_survives_a_scene_load_and_close_destroys_it()
    {
        SceneBuilders.Register(Run.Engine);
        Run.Engine.Scenes.Register(7, "Empty", _ => { });
        var dialog = UIDialog.Create("No coins", "You need 200 more coins")!;
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal("No coins", dialog.titleLabel!.Value);
        Assert.Equal("You need 200 more coins", dialog.textLabel!.Value);
        dialog.Show();
        Run.Step(2);
        Run.Engine.Scenes.LoadNow(7);
        Run.Step();
        Assert.False(dialog.IsDestroyed);
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        dialog.Close();
        // The destruction is checked only after a further frame has run.
        Run.Step();
        Assert.True(dialog.IsDestroyed);
    }
}
