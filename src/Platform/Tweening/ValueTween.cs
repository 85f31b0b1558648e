/*
 * Takes the start value from the getter on the first Apply, then passes the lerp of start and end
 * at the eased time fraction to the setter on every Apply. Rewound drops the captured start, so
 * the next Apply reads it afresh.
 */
namespace Platform.Tweening;

/// <summary>Moves a value from where it is when the tween starts to an end value, with an ease.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private readonly float _duration;
    private T _start = default!;
    private bool _hasStart;
    private Ease _ease = Ease.OutQuad;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = MathF.Max(0f, duration);
        _lerp = lerp;
    }

    public override float Duration => _duration;

    /// <summary>Default <see cref="Tweening.Ease.OutQuad"/>.</summary>
    public ValueTween<T> SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    protected override void Rewound() => _hasStart = false;

    protected override void Apply(float time, float previous)
    {
        if (!_hasStart)
        {
            _start = _getter();
            _hasStart = true;
        }
        // A zero duration counts as complete and avoids a division by zero.
        var t = _duration <= 0f ? 1f : time / _duration;
        // Flipped before easing: time 0.5 of 2 gives 0.25, or 0.75 backwards.
        if (Backwards) t = 1f - t;
        _setter(_lerp(_start, _end, Easing.Evaluate(_ease, t)));
    }
}
