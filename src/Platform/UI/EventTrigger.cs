/*
 * Lets callbacks be attached to an object's pointer events as data instead of through a handler
 * class. Each handler method passes its own kind to Run, which invokes the entries registered for
 * it. Because the component implements all these interfaces, ExecuteEvents.GetHandler stops at its
 * object for each kind while it is enabled, even with no matching entry, and parents are not
 * reached.
 */
namespace Platform.UI;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    Drag,
    PointerClick,
    BeginDrag,
    EndDrag,
    PointerEnter,
    PointerExit,
}

/// <summary>Holds (event kind, callback) entries and runs the matching ones for each pointer event on its object.</summary>
public sealed class EventTrigger : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler, IBeginDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventID { get; set; }
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    /// <summary>The entries; null until created (the wheel creates it when it finds none).</summary>
    public List<Entry>? Triggers { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    /// <summary>
    /// Entries sharing a kind all run, in list order. Count is read again on each pass, so an entry
    /// that a callback appends is also reached.
    /// </summary>
    private void Run(EventTriggerType kind, PointerEventData eventData)
    {
        if (Triggers == null) return;
        for (var i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventID == kind) Triggers[i].Callback.Invoke(eventData);
    }
}
