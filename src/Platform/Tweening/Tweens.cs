using System.Numerics;

namespace Platform.Tweening;

/// <summary>Creates tweens and plays them. Main thread only; <see cref="TweenSystem"/> advances them.</summary>
public static class Tweens
{
    private static readonly List<Tween> _playing = new(64);
    private static readonly List<Tween> _added = new(64);

    public static int PlayingCount => _playing.Count + _added.Count;

    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (real time by default, also while the time scale is 0).</summary>
    public static DelayedCall DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var call = new DelayedCall(delay, callback);
        call.SetUpdate(ignoreTimeScale);
        return Play(call);
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp));

    /// <summary>A tween that a sequence will own: not played on its own.</summary>
    public static ValueTween<float> Part(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Stops every tween (a new run in tests).</summary>
    public static void KillAll()
    {
        foreach (var t in _playing) t.IsActive = false;
        foreach (var t in _added) t.IsActive = false;
        _playing.Clear();
        _added.Clear();
    }

    /// <summary>Advances every playing tween by the frame's game or real time.</summary>
    internal static void Advance(float scaledDt, float unscaledDt)
    {
        // PERF: index loops and in-place compaction; tweens started by callbacks join next frame.
        if (_added.Count > 0)
        {
            _playing.AddRange(_added);
            _added.Clear();
        }
        var write = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var tween = _playing[i];
            if (tween.IsActive)
            {
                var dt = tween.Fresh ? 0f : tween.IgnoreTimeScale ? unscaledDt : scaledDt;
                tween.Fresh = false;
                tween.Advance(dt);
            }
            if (tween.IsActive) _playing[write++] = tween;
        }
        _playing.RemoveRange(write, _playing.Count - write);
    }

    private static T Play<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }
}
