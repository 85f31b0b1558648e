/*
 * Uses the delay as the tween's duration, so reaching the end fires the callback.
 */
namespace Platform.Tweening;

/// <summary>Runs a callback once after a delay.</summary>
public sealed class DelayedCall : Tween
{
    private readonly float _delay;
    private readonly Action _callback;

    internal DelayedCall(float delay, Action callback)
    {
        _delay = MathF.Max(0f, delay);
        _callback = callback;
    }

    public override float Duration => _delay;

    protected override void Apply(float time, float previous)
    {
        // Frames before the end pass a smaller time; the tolerance matches Advance's loop-end
        // test.
        if (time >= _delay - 1e-6f) _callback();
    }
}
