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

    /// <summary>Plays <paramref name="tween"/> after everything so far (after its own delay, if it has one).</summary>
    public Sequence Append(Tween tween)
    {
        _lastStart = _duration;
        return Insert(_duration, tween);
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended part.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="time"/> seconds into the sequence (plus its own delay).</summary>
    public Sequence Insert(float time, Tween tween)
    {
        // One already playing on its own stops doing so: from now on the sequence drives it.
        tween.IsNested = true;
        var start = MathF.Max(0f, time) + tween.Delay;
        _parts.Add((start, tween, null));
        _duration = MathF.Max(_duration, start + tween.Duration);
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

    protected override void Rewound()
    {
        _cursor = -1f;
        for (var i = 0; i < _parts.Count; i++) _parts[i].Tween?.Rewind();
    }
}
