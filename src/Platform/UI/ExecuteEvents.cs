/*
 * Connects pointer events to the components that implement the handler interfaces. GetHandler
 * climbs from an object to the nearest one that can take an event, and Execute then calls the
 * handlers on that one object without climbing. Both rely on Handles, so finding and delivering
 * follow the same rule about which components count.
 */
namespace Platform.UI;

public enum PointerEventKind
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
}

/// <summary>Delivers pointer events to the handler components of an object (and finds handlers up the parents).</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest parent with an enabled handler for <paramref name="kind"/>.</summary>
    public static GameObject? GetHandler(GameObject? go, PointerEventKind kind)
    {
        // A null object skips the loop and yields null, so a raycast miss can be passed straight
        // in.
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    public static bool HasHandler(GameObject go, PointerEventKind kind)
    {
        for (var i = 0; i < go.ComponentCount; i++)
            if (Handles(go.GetComponentAt(i), kind)) return true;
        return false;
    }

    /// <summary>Sends the event to every enabled handler on <paramref name="go"/>; false when there was none.</summary>
    public static bool Execute(GameObject? go, PointerEventData data, PointerEventKind kind)
    {
        if (go == null || go.IsDestroyed) return false;
        var handled = false;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            // Checked just before each call, so a component that an earlier handler disabled is
            // passed over.
            if (!Handles(c, kind)) continue;
            handled = true;
            switch (kind)
            {
                case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(data); break;
                case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
            }
            // A handler may destroy the object; the remaining components then get nothing, but the
            // result stays true.
            if (go.IsDestroyed) break;
        }
        return handled;
    }

    private static bool Handles(Component c, PointerEventKind kind)
    {
        // Only a Behaviour has an enabled state to check; other components need just not be
        // destroyed.
        if (c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) return false;
        // The casts in Execute depend on these pairs, so a new kind needs a case in both switches;
        // here it would otherwise fall to the last arm and be tested as EndDrag.
        return kind switch
        {
            PointerEventKind.Down => c is IPointerDownHandler,
            PointerEventKind.Up => c is IPointerUpHandler,
            PointerEventKind.Click => c is IPointerClickHandler,
            PointerEventKind.Enter => c is IPointerEnterHandler,
            PointerEventKind.Exit => c is IPointerExitHandler,
            PointerEventKind.BeginDrag => c is IBeginDragHandler,
            PointerEventKind.Drag => c is IDragHandler,
            _ => c is IEndDragHandler,
        };
    }
}
