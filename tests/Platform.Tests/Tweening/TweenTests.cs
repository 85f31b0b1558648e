/*
 * Checks the timing and lifetime of tweens on plain variables and callbacks. Each Run.Step is 0.1
 * s and the first one after creation counts as time zero, so n steps reach (n - 1) × 0.1 s.
 * TweenScene empties the shared tween list before and after each test.
 */
using Platform.Hosting;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweenTests : TweenScene
{
    [Fact]
    public void Tweens_of_a_shut_down_engine_do_not_play_in_the_next()
    {
        var calls = 0;
        var old = new SceneRunner(0.1f);
        TweenSystem.EnsureOn(old.Engine);
        var loop = Tweens.Sequence();
        loop.AppendCallback(() => calls++).AppendInterval(0.2f).SetLoops(-1);
        old.Step(2);
        // The callback at 0 has run; the next is due at 0.2 s, and the clock stands at 0.1 s.
        Assert.Equal(1, calls);
        old.Dispose();

        // The second runner brought its own engine, so Run's engine has to be made current again
        // before it steps.
        Run.Engine.MakeCurrent();
        Run.Step(10);
        Assert.Equal(1, calls);
        Assert.False(loop.IsActive);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void A_looping_sequence_runs_its_callbacks_in_turn_and_starts_again()
    {
        var seen = new List<int>();
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() => seen.Add(1)).AppendInterval(0.5f)
            .AppendCallback(() => seen.Add(2)).AppendInterval(0.5f)
            .AppendCallback(() => seen.Add(3)).AppendInterval(0.5f)
            .SetLoops(-1);
        Run.Step(); // first frame: the callback at 0
        Assert.Equal(new[] { 1 }, seen);
        Run.Step(5);
        Assert.Equal(new[] { 1, 2 }, seen);
        // One pass lasts 1.5 s, with callbacks at 0, 0.5 and 1 s.
        Run.Step(10); // 1.5 s: the second loop starts with its first callback
        Assert.Equal(new[] { 1, 2, 3, 1 }, seen);
        // Goes on to 2.6 s, past the callbacks at 2 and 2.5 s but short of the third pass at 3 s.
        Run.Step(11);
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, seen);
        sequence.Kill();
        // Runs on to 3.6 s, past the point where the third pass would have added its 1.
        Run.Step(10);
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void A_delayed_call_counts_real_time_while_the_game_is_paused()
    {
        var calls = 0;
        Run.Engine.Clock.TimeScale = 0f;
        // No SetUpdate is needed: a delayed call follows real time by default.
        Tweens.DelayedCall(0.3f, () => calls++);
        Run.Step(3);
        Assert.Equal(0, calls);
        Run.Step(2);
        Assert.Equal(1, calls);
        Run.Step(10);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// At half time InQuad gives 0.5² = 0.25 and OutQuad 1 - 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void A_value_tween_eases_to_its_end_and_stops_there(Ease ease, float halfway)
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        Run.Step(6); // creation frame plus 0.5 s
        Assert.Equal(10f * halfway, value, 3);
        Run.Step(10);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_yoyo_loop_comes_back()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Run.Step(16);
        // 1.5 s in, the second loop is halfway back from 1 to 0.
        Assert.Equal(0.5f, value, 3);
        Run.Step(10);
        // Two yoyo loops end at the start value; with Restart the end would be 1.
        Assert.Equal(0f, value, 3);
    }
}
