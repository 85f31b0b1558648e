using Platform.UI;

/// <summary>
/// A drag panel: horizontal drags turn the followed object (or spin it with decaying inertia when
/// <see cref="rotate"/>), vertical drags raise or lower the camera between the height limits.
/// </summary>
public class PanelDragBehavior : Behaviour, IDragHandler
{
    /// <summary>The spin keeps this rate factor once it has slowed down to it.</summary>
    public const float RestingAcceleration = 7f;

    public bool rotate;
    public RectTransform? rect;
    public SmoothFollow? camera;
    public float speed = 2f;
    public float minHeight = 0.3f;
    public float maxHeight = 2f;
    public float acceleration;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void OnDrag(PointerEventData eventData)
    {
        var target = camera?.target;
        var d = eventData.Delta;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (rotate) acceleration = d.X * 10f;
            else if (target != null) AddYaw(target.Transform, d.X / 5f);
            return;
        }
        if (target != null) target.height = Mathf.Clamp(target.height - d.Y / 100f, minHeight, maxHeight);
    }

    protected override void Update()
    {
        if (!rotate) return;
        var step = acceleration * Time.DeltaTime * speed;
        if (MathF.Abs(acceleration) > RestingAcceleration) acceleration -= acceleration * Time.DeltaTime * speed;
        var target = camera?.target;
        if (target != null) AddYaw(target.Transform, step);
    }

    private static void AddYaw(Transform t, float degrees)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y + degrees, e.Z);
    }
}
