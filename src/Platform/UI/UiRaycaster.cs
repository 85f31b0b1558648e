using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Finds the topmost graphic under a screen point: canvases from the highest sorting order, and in each
/// the draw order reversed, so later siblings (drawn on top) are hit first. Inactive objects, disabled
/// graphics, non-targets, groups that do not block and points outside a mask are skipped.
/// </summary>
public static class UiRaycaster
{
    private static readonly List<Canvas> _canvases = new(16);

    /// <summary>Makes the raycaster's list now (its first use is a panel's first focus, mid-level).</summary>
    internal static void Prepare() => _canvases.EnsureCapacity(16);

    public static Graphic? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        var sorted = _canvases;
        Canvas.GetSorted(sorted);
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(sorted[i].Transform, screenPoint);
            if (hit != null)
            {
                canvas = sorted[i];
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    private static Graphic? RaycastTree(Transform t, Vector2 point)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return null;
        if (go.GetComponent<RectMask2D>() != null)
        {
            var rect = go.GetComponent<RectTransform>();
            if (rect != null && !rect.ContainsScreenPoint(point)) return null;
        }
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i), point);
            if (hit != null) return hit;
        }
        for (var i = go.ComponentCount - 1; i >= 0; i--)
        {
            if (go.GetComponentAt(i) is not Graphic g) continue;
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsScreenPoint(point)) return g;
        }
        return null;
    }
}
