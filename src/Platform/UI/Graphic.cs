namespace Platform.UI;

/// <summary>Something a canvas draws in its rectangle; the topmost one under a pointer receives it.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop at this graphic (and reach its object and parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The selectable whose state tints this graphic (set by the selectable).</summary>
    public Selectable? TintSource { get; internal set; }

    /// <summary>Colour as drawn: own colour × the selectable's tint (group alpha is applied by the renderer).</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource == null) return c;
            var t = TintSource.CurrentTint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }

    protected override void Awake() => _ = RectTransform;
}
