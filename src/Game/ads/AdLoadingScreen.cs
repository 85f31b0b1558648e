/*
 * Switches a canvas on and off and animates its text with an endless tween sequence. Show and Hide
 * are the calls for other code, while enabling and disabling the component also start and stop the
 * dots. At most one sequence is kept alive, in dotTween.
 */
using Platform.Tweening;
using Platform.UI;

/// <summary>The overlay shown while an on-demand advertisement loads: a waiting message with cycling dots.</summary>
public sealed class AdLoadingScreen : Behaviour
{
    public const string WaitingMessage = "Please wait while ad is loading in the background";

    /// <summary>Seconds between dot steps.</summary>
    public const float DotStepSeconds = 0.5f;

    private static readonly string[] _dotTexts = { WaitingMessage + ".", WaitingMessage + "..", WaitingMessage + "..." };

    public GameObject? loadingScreen;
    public Text? loadingText;
    internal Sequence? dotTween;
    private Canvas? _canvas;

    /// <summary>True while the overlay is switched on.</summary>
    public bool IsShowing => _canvas != null && _canvas.Enabled;

    public void Show()
    {
        // Looked up here as well as in Start, since Show may be called before Start has run.
        FindCanvas();
        if (_canvas != null) _canvas.Enabled = true;
        StartDots();
    }

    public void Hide()
    {
        StopDots();
        FindCanvas();
        if (_canvas != null) _canvas.Enabled = false;
    }

    protected override void Start() => FindCanvas();

    protected override void OnEnable()
    {
        // The tween system has to be on the engine before a sequence is started.
        TweenSystem.EnsureOn(GameObject.Engine);
        StartDots();
    }

    protected override void OnDisable() => StopDots();

    private void FindCanvas() => _canvas ??= GetComponent<Canvas>();

    /// <summary>
    /// Begins again at one dot. The old sequence is stopped first, or two would write to the same
    /// text; a full cycle takes 3 × 0.5 = 1.5 s.
    /// </summary>
    private void StartDots()
    {
        StopDots();
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() => SetText(0)).AppendInterval(DotStepSeconds)
            .AppendCallback(() => SetText(1)).AppendInterval(DotStepSeconds)
            .AppendCallback(() => SetText(2)).AppendInterval(DotStepSeconds)
            .SetLoops(-1);
        dotTween = sequence;
    }

    private void StopDots()
    {
        // A sequence that is no longer active is only forgotten, not killed again.
        if (dotTween != null && dotTween.IsActive) dotTween.Kill();
        dotTween = null;
    }

    private void SetText(int step)
    {
        if (loadingText != null) loadingText.Value = _dotTexts[step];
    }
}
