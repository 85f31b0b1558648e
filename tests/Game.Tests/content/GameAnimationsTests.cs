/*
 * Plays the shipped animations on small hand-built objects and checks the poses they reach. Each
 * of these tests builds an object, attaches an animation with GameAnimations.AddTo, sets a bool or
 * trigger, steps the engine past the transition and reads transforms, alpha or raised events. The
 * object names and components matter, since the animation acts on what the test has built.
 */
using Platform.Animation;
using Platform.UI;

namespace Game.Tests.content;

public sealed class GameAnimationsTests : GameTestBase
{
    [Fact]
    public void Every_shipped_animation_loads()
    {
        var names = GameAnimations.Names.ToList();
        Assert.Contains(GameAnimations.PanelFade, names);
        Assert.Contains(GameAnimations.BarrierBoom, names);
        Assert.Contains(GameAnimations.StarReveal, names);
        foreach (var name in names) Assert.Equal(name, GameAnimations.Load(name).Name);
        // An unknown name must fail with an error that mentions the file looked for, not return an
        // empty animation.
        var e = Assert.Throws<AnimatorFormatException>(() => GameAnimations.Load("spin"));
        Assert.Contains("spin.json", e.Message);
    }

    [Fact]
    public void A_barrier_boom_lifts_its_arm_while_clear_and_lowers_it_after()
    {
        var (animator, tip) = Run.Build(() =>
        {
            var barrier = new GameObject("Barrier");
            var boom = new GameObject("Boom", barrier.Transform);
            var tip = new GameObject("Tip", boom.Transform);
            // The tip lies 3 units from the boom's pivot, so its height is 3 × sin(angle). A
            // height above 2.9 means the arm stands at more than about 75 degrees.
            tip.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            return (GameAnimations.AddTo(barrier, GameAnimations.BarrierBoom), tip.Transform);
        });
        var events = new List<string>();
        // Subscribed before the first step, so the list also catches the "closed" raised while the
        // arm is still at rest.
        animator.EventRaised += (_, e) => events.Add(e);
        Run.StepSeconds(1.5);
        Assert.Equal(0f, tip.Position.Y, 3);

        animator.SetBool("isClear", true);
        Run.StepSeconds(1.5);
        Assert.True(tip.Position.Y > 2.9f, "arm up: tip at " + tip.Position);
        Assert.Equal(new[] { "closed", "opened" }, events);

        animator.SetBool("isClear", false);
        Run.StepSeconds(1.5);
        Assert.Equal(0f, tip.Position.Y, 2);
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void A_panel_fades_in_when_activated_and_out_on_isVisible_false_while_paused()
    {
        var (animator, group) = Run.Build(() =>
        {
            var panel = new GameObject("pauseUI");
            panel.AddComponent<RectTransform>();
            var group = panel.AddComponent<CanvasGroup>();
            // Switched off before the animation is added, so that the activation further down is
            // what starts the fade.
            panel.SetActive(false);
            return (GameAnimations.AddTo(panel, GameAnimations.PanelFade), group);
        });
        animator.AddListener("hidden", () => animator.GameObject.SetActive(false));
        // Game time stands still from here on, so the fades finish only if the animation runs on
        // unscaled time.
        Run.Engine.Clock.TimeScale = 0f;

        animator.GameObject.SetActive(true);
        // Read before any step: the panel must be transparent at once, or it would flash up for a
        // frame.
        Assert.Equal(0f, group.Alpha);
        Run.StepSeconds(0.5);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);

        animator.SetBool("isVisible", false);
        Run.StepSeconds(0.5);
        Assert.False(animator.GameObject.ActiveSelf);

        // Set while the panel is inactive, so the value has to last until the activation that
        // follows.
        animator.SetBool("isVisible", true);
        animator.GameObject.SetActive(true);
        Run.StepSeconds(0.5);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_star_pops_in_on_activation_and_greys_out_when_lost()
    {
        var (animator, image) = Run.Build(() =>
        {
            var star = new GameObject("Star");
            var image = star.AddComponent<Image>();
            return (GameAnimations.AddTo(star, GameAnimations.StarReveal), image);
        });
        Assert.Equal(0f, animator.Transform.LocalScale.X);
        Run.StepSeconds(0.5);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);
        animator.SetTrigger("lose");
        Run.StepSeconds(0.6);
        Assert.Equal("Lost", animator.CurrentState);
        // The state has played to its end, so the scale and alpha below are final values and not a
        // moment in between.
        Assert.True(animator.StateEnded);
        Assert.Equal(0.75f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, image.Color.A, 3);
    }
}
