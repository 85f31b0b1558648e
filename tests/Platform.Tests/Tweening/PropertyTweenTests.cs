/*
 * Runs tweens on game objects and reads the animated property back after a number of frames.
 * TweenScene supplies Run, which advances 0.1 s a step, and clears the shared tween list around
 * each test. The first step after a tween is created only starts it at time zero, so n steps bring
 * it to (n - 1) × 0.1 s; the step counts and expected values below all rest on this.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Tweening;

public sealed class PropertyTweenTests : TweenScene
{
    [Fact]
    public void A_yoyo_scale_loop_pulses_between_its_start_and_end_without_end()
    {
        var hand = new GameObject("Hand");
        Tweens.Scale(hand.Transform, 1.2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run.Step(6); // creation frame + 0.5 s: at the top
        Assert.Equal(1.2f, hand.Transform.LocalScale.X, 3);
        Run.Step(5); // back down
        Assert.Equal(1f, hand.Transform.LocalScale.X, 3);
        // 100 frames are 10 s, ten whole trips up and down of 1 s each, so the scale is back at
        // its start.
        Run.Step(100);
        Assert.Equal(1f, hand.Transform.LocalScale.X, 3);
        Assert.Equal(1, Tweens.PlayingCount);
    }

    [Fact]
    public void Colour_alpha_and_anchored_position_reach_their_ends()
    {
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var image = new GameObject("Star", go.Transform).AddComponent<Image>();
        image.Color = Color.White;
        Tweens.Fade(group, 1f, 1f).SetEase(Ease.Linear);
        Tweens.Color(image, new Color(1f, 0f, 0f, 0.5f), 1f).SetEase(Ease.Linear);
        Tweens.AnchorPos(image.RectTransform, new Vector2(100f, -50f), 1f).SetEase(Ease.Linear);
        // Reaches 0.5 s of 1 s, halfway for all three tweens.
        Run.Step(6);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Green falls from 1 to 0 and shows the progress; red is 1 at both ends and would show
        // nothing.
        Assert.Equal(0.5f, image.Color.G, 3);
        Assert.Equal(50f, image.RectTransform.AnchoredPosition.X, 3);
        Run.Step(10);
        // The clock is now at 1.5 s, past the end. The comparison has no tolerance, so the last
        // frame must write the end value itself and not an overshoot.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(new Vector2(100f, -50f), image.RectTransform.AnchoredPosition);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void A_renderer_colour_tween_writes_its_property_block()
    {
        var lamp = new GameObject("Lamp").AddComponent<MeshRenderer>();
        // From sets the starting colour, so the lamp's own colour plays no part.
        Tweens.Color(lamp, Color.Green, 0.5f).From(Color.Red).SetEase(Ease.Linear);
        Run.Step(4);
        // Four steps give 0.3 s of 0.5 s: green has gone 0.6 of the way from 0 to 1.
        Assert.Equal(0.6f, lamp.EffectiveColor.G, 3);
        Run.Step(5);
        Assert.Equal(Color.Green, lamp.EffectiveColor);
    }

    [Fact]
    public void Real_time_delays_and_sequences_run_while_the_time_scale_is_zero()
    {
        var rect = new GameObject("Panel").AddComponent<RectTransform>();
        var seen = new List<string>();
        Run.Engine.Clock.TimeScale = 0f;
        var sequence = Tweens.Sequence();
        // The timeline is: move from 0 to 0.5 s, callback at 0.5 s, the scale's own delay until 1
        // s, then the scale until 1.5 s. SetUpdate(true) on the sequence makes all of it follow
        // real time.
        sequence.Append(new PropertyTween(rect, new Vector2(0f, 100f), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => seen.Add("shown"))
            .Append(new PropertyTween(rect.Transform, TweenProperty.LocalScale, new Vector3(2f), 0.5f).SetDelay(0.5f))
            .SetUpdate(true);
        var frozen = new GameObject("Frozen");
        // Without SetUpdate this tween follows game time, which stands still here.
        var scaled = Tweens.Scale(frozen.Transform, 3f, 0.1f);
        Tweens.Scale(rect.Transform, 1f, 0.1f).SetDelay(5f).SetUpdate(true); // waits its delay in real time too
        Run.Step(6);
        Assert.Equal(100f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(new[] { "shown" }, seen);
        // At 0.5 s the scale step is still waiting out its delay.
        Assert.Equal(1f, rect.Transform.LocalScale.X);
        Run.Step(10);
        // At 1.5 s the sequence is done. The separate tween towards 1 is still in its 5 s delay;
        // had it started, it would have pulled this value down.
        Assert.Equal(2f, rect.Transform.LocalScale.X, 3);
        Assert.False(sequence.IsActive);
        Assert.True(scaled.IsActive); // game time stood still
        Assert.Equal(Vector3.One, frozen.Transform.LocalScale);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_and_a_destroyed_target_stops_them_too()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var called = false;
        Tweens.Scale(a.Transform, 2f, 1f);
        Tweens.LocalMove(a.Transform, Vector3.One, 1f);
        // SetTarget ties the call to b, so that destroying b cancels it.
        Tweens.DelayedCall(0.5f, () => called = true).SetTarget(b);
        // Kill returns how many tweens it stopped: the scale and the move, both made for this
        // transform.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Behaviour.Destroy(b);
        // Runs 2 s, well past the 0.5 s call and the 1 s tweens, so a survivor would show.
        Run.Step(20);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.False(called);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void A_replayed_tween_starts_again_from_the_value_it_finds()
    {
        var go = new GameObject("Boom");
        var open = new PropertyTween(go.Transform, TweenProperty.LocalEulerAngles, new Vector3(0f, 0f, 90f), 0.5f);
        Tweens.Replay(open);
        Run.Step(10);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 2);
        // Moved by hand between the runs, so that the second run has a start other than the first
        // one's 0.
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Tweens.Replay(open).SetEase(Ease.Linear);
        Run.Step(3); // creation frame + 0.2 s of 0.5
        // 0.2 s of 0.5 s is 0.4 of the way from 45 to 90, which gives 63. Reusing the first start
        // of 0 would give 36.
        Assert.Equal(45f + 45f * 0.4f, go.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var go = new GameObject("Hand");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        var lamp = go.AddComponent<MeshRenderer>();
        // These tweens loop without end, so each kind of target and the sequence are still running
        // while memory is measured.
        Tweens.Scale(go.Transform, 1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tweens.Fade(group, 0f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Tweens.Color(image, Color.Red, 0.3f).SetLoops(-1, LoopType.Restart);
        Tweens.Color(lamp, Color.Red, 0.3f).SetLoops(-1, LoopType.Yoyo);
        Tweens.AnchorPos(image.RectTransform, Vector2.One, 0.4f).SetLoops(-1, LoopType.Yoyo);
        var seq = Tweens.Sequence();
        seq.Append(new PropertyTween(go.Transform, TweenProperty.LocalEulerAngles, new Vector3(0, 0, 90), 0.5f)).AppendInterval(0.2f).SetLoops(-1);
        // Lets every loop, the longest 0.7 s, come round at least once, so that one-time setup is
        // not counted.
        Run.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
