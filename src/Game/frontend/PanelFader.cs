using Platform.Tweening;
using Platform.UI;

/// <summary>
/// Fades a whole panel in or out through its alpha group and raises an event at the end. Fades run
/// in real time, so they also play while the game is paused.
/// </summary>
public sealed class PanelFader : Behaviour
{
    public CanvasGroup? panelCanvasGroup;

    /// <summary>Seconds of one fade (default 0.5).</summary>
    public float fadeDuration = 0.5f;

    public UiEvent onFadeInComplete = new();
    public UiEvent onFadeOutComplete = new();

    private Tween? _fade;
    private Action? _fadedIn;
    private Action? _fadedOut;

    /// <summary>Shows the panel's object and takes its alpha from where it is to 1.</summary>
    public void FadeIn()
    {
        if (panelCanvasGroup == null) return;
        panelCanvasGroup.GameObject.SetActive(true);
        Fade(1f, _fadedIn ??= () => onFadeInComplete.Invoke());
    }

    /// <summary>Takes the alpha to 0; the object stays active.</summary>
    public void FadeOut()
    {
        if (panelCanvasGroup == null) return;
        Fade(0f, _fadedOut ??= () => onFadeOutComplete.Invoke());
    }

    private void Fade(float to, Action done)
    {
        _fade?.Kill();
        TweenSystem.EnsureOn(GameObject.Engine);
        var group = panelCanvasGroup!;
        _fade = Tweens.To(() => group.Alpha, a => group.Alpha = a, to, fadeDuration).SetEase(Ease.Linear).SetUpdate(true).OnComplete(done);
    }

    protected override void OnDestroy() => _fade?.Kill();
}
