namespace Platform.UI;

/// <summary>
/// A text label placed in reference-canvas pixels (1920×1080, origin top left).
/// The window backend draws it over the cameras.
/// </summary>
public sealed class Label : Behaviour
{
    private static readonly List<Label> _all = new();

    public string Text { get; set; } = string.Empty;
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 48f;

    /// <summary>Centre of the text on the 1920×1080 reference canvas.</summary>
    public System.Numerics.Vector2 CanvasPosition { get; set; } = new(960, 540);

    public static IReadOnlyList<Label> AllEnabled => _all;

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => _all.Remove(this);
}
