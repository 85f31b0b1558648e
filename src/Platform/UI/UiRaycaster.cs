using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Finds the topmost graphic under a screen point: canvases from the highest sorting order, and in each
/// the draw order reversed, so later siblings (drawn on top) are hit first. Inactive objects, disabled
/// graphics, non-targets, groups that do not block and points outside a mask are skipped.
/// </summary>
public static class UiRaycaster
{
    private static readonly List<Canvas> _canvases = new();

    public static Graphic? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        Canvas.GetSorted(_canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(_canvases[i].Transform, screenPoint);
            if (hit != null)
            {
                canvas = _canvases[i];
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
