/*
 * Runs a loop of two methods that call each other through tweens: AnimateShine parks the shine
 * left of the card and waits, then Move slides it across and calls AnimateShine on completion.
 * _sweep holds whichever tween is pending, so OnDestroy can stop the loop at either stage.
 */
using Platform.Tweening;
using Platform.UI;

/// <summary>Sweeps a shine across a card from left to right, pausing between sweeps, for as long as the card lives.</summary>
public class CardShineAnimator : Behaviour
{
    public RectTransform? shineImage;
    public float moveDuration = 1.2f;
    public float pauseBetween = 2f;
    public float relativeTravel = 1f;
    public RectTransform? cardRect;

    private Tween? _sweep;
    private Action? _again;
    private Action? _move;
    private Vector2 _end;

    protected override void Start()
    {
        cardRect = GetComponent<RectTransform>();
        AnimateShine();
    }

    public void AnimateShine()
    {
        if (shineImage == null || cardRect == null) return;
        TweenSystem.EnsureOn(GameObject.Engine);
        var cardWidth = cardRect.Size.X;
        var shineWidth = shineImage.Size.X;
        var y = shineImage.AnchoredPosition.Y;
        var shine = shineImage;
        // Start and end mirror each other: a card 200 wide, a shine 50 wide and a relativeTravel
        // of 1 give -150 here and 150 for _end.
        shine.AnchoredPosition = new Vector2(-cardWidth * relativeTravel * 0.5f - shineWidth, y);
        _end = new Vector2(shineWidth + cardWidth * relativeTravel * 0.5f, y);
        _sweep = Tweens.DelayedCall(pauseBetween, _move ??= Move, false);
    }

    private void Move()
    {
        if (shineImage == null || IsDestroyed) return;
        var tween = Tweens.AnchorPos(shineImage, _end, moveDuration);
        tween.SetEase(Ease.InOutSine);
        tween.OnComplete(_again ??= AnimateShine);
        _sweep = tween;
    }

    protected override void OnDestroy() => _sweep?.Kill();
}
