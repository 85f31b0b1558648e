/*
 * Creates UI objects and sets their basic properties. Image and Label both go through Rect, so
 * anchoring and sizing follow one rule, and UiWidgets adds the game's styling on top. Canvas
 * starts a new root, while the others need a parent.
 */
using Platform.UI;

/// <summary>Small helpers that build UI objects in code (canvas units: 1920×1080 reference, Y up).</summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle anchored at <paramref name="anchor"/> of its parent, its pivot <paramref name="position"/> from there.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        // Both anchors are the same point, so SizeDelta is the real size and does not vary with
        // the parent. Anchor (1, 0) with position (-134, 78) puts the pivot 134 left of and 78
        // above the parent's bottom right corner.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Callers pass a null sprite for a flat area of colour, such as a dim or a backdrop.
    /// </summary>
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var label = rect.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Stretches <paramref name="rect"/> over its parent.</summary>
    public static RectTransform Fill(RectTransform rect)
    {
        // The same rect is returned, so a caller can create and stretch it in one expression.
        rect.Stretch();
        return rect;
    }
}
