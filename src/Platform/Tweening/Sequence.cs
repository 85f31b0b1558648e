namespace Platform.Tweening;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. Appended parts follow each other; a joined
/// tween starts with the previous part. A callback runs once per loop, when playback reaches its
/// position (one at 0 when the loop starts).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _parts = new();
    private float _duration;
    private float _lastStart;

    /// <summary>Callbacks up to this time of the current loop have run (-1: none yet).</summary>
    private float _cursor = -1f;

    public override float Duration => _duration;

    public Sequence Append(Tween tween)
    {
        tween.IsNested = true;
        _lastStart = _duration;
        _parts.Add((_duration, tween, null));
        _duration += tween.Duration;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended part.</summary>
    public Sequence Join(Tween tween)
    {
        tween.IsNested = true;
        _parts.Add((_lastStart, tween, null));
        _duration = MathF.Max(_duration, _lastStart + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _parts.Add((_duration, null, callback));
        return this;
    }

    protected override void Apply(float time, float previous)
    {
        // PERF: index loop over the parts; nothing allocated per frame.
        var from = _cursor;
        _cursor = MathF.Max(_cursor, time);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part.Callback != null)
            {
                if (part.Start > from && part.Start <= time + 1e-6f) part.Callback();
                if (!IsActive && !IsNested) return; // killed by its own callback
                continue;
            }
            var local = time - part.Start;
            if (local < 0f) continue;
            part.Tween!.Seek(MathF.Min(local, part.Tween.Duration));
        }
    }

    protected override void LoopRestarted() => _cursor = -1f;
}
