using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The stars left, on the heads-up display. A star lost to a knock pops, turns red and shrinks away;
/// a refill (the tutorial's checkpoint retry) brings the stars back.
/// </summary>
public class StarsHud : Behaviour
{
    /// <summary>Real seconds the lost-star animation takes.</summary>
    public const float LoseSeconds = 0.6f;

    public Image[] stars = Array.Empty<Image>();

    private CollissionsManager? _rules;
    private int _shown = -1;

    /// <summary>Stars drawn as held.</summary>
    public int Shown => _shown;

    // PERF: one integer compare per frame; tweens only on a change.
    protected override void LateUpdate()
    {
        if (_rules == null || _rules.IsDestroyed)
        {
            _rules = Temp.Car != null ? Temp.Car.GetComponent<CollissionsManager>() : null;
            if (_rules == null) return;
        }
        var left = Math.Clamp(_rules._stars, 0, stars.Length);
        if (left == _shown) return;
        var before = _shown;
        _shown = left;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            if (i < left) Show(star);
            else if (before > i) Lose(star);
            else star.GameObject.SetActive(false);
        }
    }

    private static void Show(Image star)
    {
        Tweens.Kill(star);
        Tweens.Kill(star.Transform);
        star.GameObject.SetActive(true);
        star.Color = Color.White;
        star.Transform.LocalScale = Vector3.One;
    }

    private static void Lose(Image star)
    {
        var t = star.Transform;
        Tweens.Kill(star);
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        star.Color = UiTheme.Danger;
        Tweens.Scale(t, 0f, LoseSeconds).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(t)
            .OnComplete(() => star.GameObject.SetActive(false));
    }
}
