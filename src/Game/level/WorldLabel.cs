using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Keeps a screen label over a point of the world (a traffic light's countdown display): placed at
/// the point's projection, sized to the display's height on screen, hidden while the display is
/// off, behind the camera or too far to read.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    /// <summary>The point the label sits on; the label shows only while this object is active.</summary>
    public Transform? Anchor;

    /// <summary>Height of the display in metres; the text fills most of it.</summary>
    public float WorldHeight = 0.3f;

    /// <summary>Beyond this distance (m) the label is hidden.</summary>
    public float MaxDistance = 90f;

    /// <summary>Font sizes snap to steps of this many canvas units, so the text is not re-laid out every frame.</summary>
    public const float FontStep = 4f;

    /// <summary>Smallest font size (canvas units): a distant display stays readable.</summary>
    public float MinFontSize = 30f;

    public Text? Label;

    private RectTransform? _rect;
    private Canvas? _canvas;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
    }

    /// <summary>Hidden labels are switched off, so the interface draws and lays out nothing for them.</summary>
    private void Show(bool visible)
    {
        if (Label != null && Label.GameObject.ActiveSelf != visible) Label.GameObject.SetActive(visible);
    }

    // PERF: every frame per label; no allocation.
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (Anchor == null || _rect == null || camera == null || !Anchor.GameObject.ActiveInHierarchy)
        {
            Show(false);
            return;
        }
        int w = Screen.Width, h = Screen.Height;
        var p = camera.WorldToScreenPoint(Anchor.Position, w, h);
        var distance = Vector3.Distance(camera.Transform.Position, Anchor.Position);
        if (p.Z <= camera.NearClip || distance > MaxDistance)
        {
            Show(false);
            return;
        }
        Show(true);
        _rect.Position = new Vector2(p.X, h - p.Y);
        if (Label == null) return;
        var scale = _canvas?.ScaleFactor ?? 1f;
        var pixels = WorldHeight * h / (2f * p.Z * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));
        var size = MathF.Round(pixels * 0.85f / scale / FontStep) * FontStep;
        Label.FontSize = Math.Clamp(size, MinFontSize, 160f);
    }
}
