using System.Numerics;
using Platform.Collections;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The root of a user interface drawn over the cameras. Lays its tree out on a 1920×1080 reference
/// canvas scaled to the window: the scale is the geometric mean of the width and height ratios
/// (match width-or-height 0.5), so a 4:3 or 21:9 window keeps the layout's proportions and anchors
/// stretch the difference. Canvases draw in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _all = new();

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width only, 1 with the height only; 0.5 blends them geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>The camera pointer events report for this canvas; null for a screen overlay.</summary>
    public Camera? EventCamera { get; set; }

    /// <summary>Enabled canvases of active objects, in enable order (see <see cref="GetSorted"/>).</summary>
    public static IReadOnlyList<Canvas> AllEnabled => _all;

    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    public float ScaleFor(int width, int height)
    {
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight);
    }

    /// <summary>Fills <paramref name="into"/> with the enabled canvases, lowest sorting order first (stable).</summary>
    public static void GetSorted(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            var at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > c.SortingOrder) at--;
            into.Insert(at, c);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => ByReference.Remove(_all, this);
}
