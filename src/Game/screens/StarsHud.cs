using Platform.Animation;
using Platform.UI;

/// <summary>
/// The stars left, on the heads-up display. Each star's animation pops it in when shown; a star lost
/// to a knock plays its "lose" animation and stays as a grey outline of what was lost. A refill (the
/// tutorial's checkpoint retry) pops the stars in again.
/// </summary>
public class StarsHud : Behaviour
{
    public const string LoseTrigger = "lose";

    public Image[] stars = Array.Empty<Image>();

    private CollissionsManager? _rules;
    private int _shown = -1;

    /// <summary>Stars drawn as held.</summary>
    public int Shown => _shown;

    // PERF: one integer compare per frame; the animators do the rest.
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
            if (i < left)
            {
                // Activation replays the pop-in, also for a star that was lost.
                if (before >= 0 && i >= before) star.GameObject.SetActive(false);
                star.GameObject.SetActive(true);
            }
            else if (before > i) star.GameObject.GetComponent<Animator>()?.SetTrigger(LoseTrigger);
        }
    }
}
