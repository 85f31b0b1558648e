namespace Platform.UI;

/// <summary>Fades a whole panel and can make it non-interactable or let pointers pass through it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Alpha of an object: the product of the groups on it and its parents.</summary>
    public static float AlphaOf(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null) alpha *= g._alpha;
        }
        return alpha;
    }

    public static bool InteractableOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>Clips the drawing of its children to its rectangle (and pointers outside it miss them).</summary>
public sealed class RectMask2D : Component
{
}
