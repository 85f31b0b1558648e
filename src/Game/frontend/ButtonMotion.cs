using Platform.UI;

/// <summary>Scales a button up while it is lit (the focus, or the mouse follows it there) and down while pressed, in real time.</summary>
public sealed class ButtonMotion : Behaviour
{
    /// <summary>Fraction of the remaining scale covered per second.</summary>
    public float speed = 1f / UiTheme.PressSeconds;

    private Selectable? _selectable;

    protected override void Awake() => _selectable = GetComponent<Selectable>();

    // PERF: per frame; no allocation.
    protected override void Update()
    {
        if (_selectable == null) return;
        var target = !_selectable.IsInteractable() ? 1f
            : _selectable.IsPressed ? UiTheme.PressedScale
            : _selectable.IsLit ? UiTheme.FocusScale : 1f;
        var scale = Transform.LocalScale.X;
        if (MathF.Abs(scale - target) < 1e-4f) return;
        var next = scale + (target - scale) * Mathf.Clamp01(Time.UnscaledDeltaTime * speed);
        if (MathF.Abs(next - target) < 0.002f) next = target;
        Transform.LocalScale = new Vector3(next, next, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
