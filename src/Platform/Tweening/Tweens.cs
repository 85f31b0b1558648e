using System.Numerics;
using Platform.UI;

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

    /// <summary>Scales <paramref name="transform"/> to <paramref name="end"/>; with <c>SetLoops(-1, LoopType.Yoyo)</c> it pulses.</summary>
    public static PropertyTween Scale(Transform transform, Vector3 end, float duration) =>
        Play(new PropertyTween(transform, TweenProperty.LocalScale, end, duration));

    public static PropertyTween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    public static PropertyTween LocalMove(Transform transform, Vector3 end, float duration) =>
        Play(new PropertyTween(transform, TweenProperty.LocalPosition, end, duration));

    /// <summary>Turns <paramref name="transform"/> to the local Euler angles <paramref name="end"/> (degrees).</summary>
    public static PropertyTween LocalRotate(Transform transform, Vector3 end, float duration) =>
        Play(new PropertyTween(transform, TweenProperty.LocalEulerAngles, end, duration));

    public static PropertyTween AnchorPos(RectTransform rect, Vector2 end, float duration) =>
        Play(new PropertyTween(rect, end, duration));

    /// <summary>Colour of a UI graphic or a renderer.</summary>
    public static PropertyTween Color(Component graphicOrRenderer, Color end, float duration) =>
        Play(new PropertyTween(graphicOrRenderer, end, duration));

    /// <summary>Alpha of a panel group or a UI graphic.</summary>
    public static PropertyTween Fade(Component groupOrGraphic, float end, float duration) =>
        Play(new PropertyTween(groupOrGraphic, end, duration));

    /// <summary>Plays a finished, killed or never-played tween again from its start (nothing new is allocated).</summary>
    public static T Replay<T>(T tween) where T : Tween
    {
        if (tween.IsNested) throw new InvalidOperationException("A tween inside a sequence is played by its sequence.");
        tween.Rewind();
        return tween.Listed ? tween : Play(tween);
    }

    /// <summary>Kills the playing tweens tied to <paramref name="target"/>; the number killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // PERF: index loops, no allocation; the lists drop the killed tweens at the next advance.
        var killed = KillIn(_playing, target, complete);
        return killed + KillIn(_added, target, complete);
    }

    /// <summary>Stops every tween (a new run in tests).</summary>
    public static void KillAll()
    {
        foreach (var t in _playing) Drop(t);
        foreach (var t in _added) Drop(t);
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
            if (tween.IsActive && TargetGone(tween.Target)) tween.IsActive = false;
            if (tween.IsActive && !tween.IsNested)
            {
                var dt = tween.Fresh ? 0f : tween.IgnoreTimeScale ? unscaledDt : scaledDt;
                tween.Fresh = false;
                tween.Advance(dt);
            }
            if (tween.IsActive && !tween.IsNested) _playing[write++] = tween;
            else tween.Listed = false;
        }
        _playing.RemoveRange(write, _playing.Count - write);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (!tween.IsActive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>A tween tied to a destroyed object (its scene was unloaded) must not touch it or call back into it.</summary>
    private static bool TargetGone(object? target) => target switch
    {
        null => false,
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    private static void Drop(Tween tween)
    {
        tween.IsActive = false;
        tween.Listed = false;
    }

    private static T Play<T>(T tween) where T : Tween
    {
        tween.Listed = true;
        _added.Add(tween);
        return tween;
    }
}
