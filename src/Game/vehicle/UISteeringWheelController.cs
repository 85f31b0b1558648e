using Platform.UI;

namespace CarController;

/// <summary>
/// The on-screen steering wheel: turned by dragging around its centre, clamped to
/// ±<see cref="maximumSteeringAngle"/>, springing back at <see cref="wheelReleasedSpeed"/> when let go.
/// </summary>
public class UISteeringWheelController : Behaviour
{
    /// <summary>Pointers closer than this to the centre (pixels) do not turn the wheel.</summary>
    public const float DeadRadius = 20f;

    public Graphic? UI_Element;
    public RectTransform? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    private Action<PointerEventData>? _press, _drag, _release;

    public float GetAngle() => wheelAngle;

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    protected override void Start()
    {
        if (UI_Element == null)
        {
            Log.Warning("UISteeringWheelController on {0} has no wheel picture", Name);
            return;
        }
        rectT = UI_Element.RectTransform;
        InitEventsSystem();
    }

    public void InitEventsSystem()
    {
        if (UI_Element == null) return;
        var trigger = UI_Element.GetComponent<EventTrigger>() ?? UI_Element.GameObject.AddComponent<EventTrigger>();
        trigger.Triggers ??= new List<EventTrigger.Entry>();
        _press ??= PressEvent;
        _drag ??= DragEvent;
        _release ??= ReleaseEvent;
        trigger.Triggers.Add(Entry(EventTriggerType.PointerDown, _press));
        trigger.Triggers.Add(Entry(EventTriggerType.Drag, _drag));
        trigger.Triggers.Add(Entry(EventTriggerType.PointerUp, _release));
    }

    public void PressEvent(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        // The canvas is a screen overlay: a rectangle's world position is its screen position.
        centerPoint = rectT?.Position ?? Vector2.Zero;
        wheelPrevAngle = PointerDirection(eventData.Position);
    }

    public void DragEvent(PointerEventData eventData)
    {
        var p = eventData.Position;
        var a = PointerDirection(p);
        if (Vector2.Distance(p, centerPoint) > DeadRadius)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelPrevAngle = a;
        wheelAngle = Mathf.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
    }

    public void ReleaseEvent(PointerEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    /// <summary>Unsigned angle (0..180) between straight up and the direction from the centre to <paramref name="p"/>.</summary>
    public float PointerDirection(Vector2 p)
    {
        var d = p - centerPoint;
        var length = d.Length();
        if (length < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(d.Y / length, -1f, 1f)) * Mathf.Rad2Deg;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && wheelAngle != 0f) wheelAngle = Mathf.MoveTowards(wheelAngle, 0f, wheelReleasedSpeed * Time.DeltaTime);
        if (rectT != null) rectT.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    private static EventTrigger.Entry Entry(EventTriggerType kind, Action<PointerEventData> callback)
    {
        var entry = new EventTrigger.Entry { EventID = kind };
        entry.Callback.AddListener(callback);
        return entry;
    }
}
