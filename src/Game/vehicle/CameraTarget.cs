using Platform.Rendering;

/// <summary>
/// Marks the object the main camera follows and holds the follow distances and dampings; in play the
/// yaw damping relaxes towards 0 while the player accelerates and back to <see cref="rDamping"/> after.
/// </summary>
public class CameraTarget : Behaviour
{
    /// <summary>Gas above this counts as accelerating.</summary>
    public const float GasThreshold = 0.1f;

    public bool playScene = true;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    public float zoomRatio = 0.5f;
    public float defaultFOV = 60f;
    public float rDamping = 2f;
    public Vector3 localEulars;

    protected override void Start()
    {
        rDamping = rotationDamping;
        var main = Camera.Main;
        if (main != null)
        {
            main.GetComponent<SmoothFollow>()?.Init(this);
            var spring = main.GetComponent<SpringFollow>();
            if (playScene && spring != null) spring.target = Transform;
        }
        localEulars = Transform.LocalEulerAngles;
    }

    protected override void Update()
    {
        if (!playScene) return;
        var gas = CarInptController.instance?.gasInput ?? 0f;
        var goal = MathF.Abs(gas) > GasThreshold ? 0f : rDamping;
        rotationDamping += (goal - rotationDamping) * Mathf.Clamp01(Time.DeltaTime);
    }
}
