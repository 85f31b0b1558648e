using Platform.Tweening;
using Platform.UI;

/// <summary>A modal panel comes in as the house style asks: faded in while scaling from 0.9 to 1, in real time.</summary>
public class ModalMotion : Behaviour
{
    public RectTransform? panel;

    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        TweenSystem.EnsureOn(GameObject.Engine);
        if (_group != null)
        {
            Tweens.Kill(_group);
            _group.Alpha = 0f;
            Tweens.Fade(_group, 1f, UiTheme.FadeInSeconds).SetUpdate(true).SetTarget(_group);
        }
        if (panel == null) return;
        Tweens.Kill(panel.Transform);
        panel.LocalScale = new Vector3(UiTheme.PanelStartScale, UiTheme.PanelStartScale, 1f);
        Tweens.Scale(panel.Transform, 1f, UiTheme.FadeInSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(panel.Transform);
    }
}
