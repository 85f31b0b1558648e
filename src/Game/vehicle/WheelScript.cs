using Platform.Physics;

/// <summary>
/// A driven wheel's model: hands the car's torque, brake and steering to its wheel collider, and
/// places, steers and spins the model to match it.
/// </summary>
public class WheelScript : Behaviour
{
    public const float RadiansToDegrees = 57.29578f;

    public WheelCollider? wheelCollider;
    public Vector3 wheelCCenter;
    public RayHit hit;
    public float steerAppllied;
    public float brakeTorqueAppllied;
    public float engineTorqueAppllied;
    public bool isFront;
    public Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        var wc = wheelCollider;
        if (wc == null) return;
        if (wc.IsGrounded && isFront)
        {
            wc.SteerAngle = steerAppllied;
            wc.MotorTorque = engineTorqueAppllied;
        }
        wc.BrakeTorque = brakeTorqueAppllied;

        WheelPose.Steer(Transform, wc.SteerAngle);

        var rpm = wc.Rpm;
        var speed = _rigidbody != null ? _rigidbody.Velocity.Length() : 0f;
        var degrees = speed * Time.DeltaTime * rpm / MathF.Abs(rpm + 1f) / wc.Radius * RadiansToDegrees;
        if (float.IsFinite(degrees)) Transform.Rotate(Vector3.UnitX, degrees);

        wheelCCenter = WheelPose.Place(Transform, wc, _rigidbody, out hit);
    }
}

/// <summary>A display-only wheel model: follows its collider's steering, spin and suspension; drives nothing.</summary>
public class WheelScript2 : Behaviour
{
    public WheelCollider? wheelCollider;
    public Vector3 wheelCCenter;
    public RayHit hit;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        var wc = wheelCollider;
        if (wc == null) return;
        WheelPose.Steer(Transform, wc.SteerAngle);
        Transform.Rotate(Vector3.UnitX, Time.DeltaTime * (wc.Rpm / 60f * 360f));
        wheelCCenter = WheelPose.Place(Transform, wc, _body, out hit);
    }
}

/// <summary>The pose steps both wheel models share.</summary>
internal static class WheelPose
{
    /// <summary>Local Euler angles (x, y, z) become (x, steer − z, z).</summary>
    public static void Steer(Transform model, float steerAngle)
    {
        var e = model.LocalEulerAngles;
        model.LocalEulerAngles = new Vector3(e.X, steerAngle - e.Z, e.Z);
    }

    /// <summary>
    /// Puts the model on the ground the wheel's solver found (its last ray hit, no second cast), or
    /// hanging at full travel. The model sits along the suspension from where the car is now.
    /// </summary>
    public static Vector3 Place(Transform model, WheelCollider wc, Rigidbody? body, out RayHit hit)
    {
        var t = wc.Transform;
        var center = t.TransformPoint(wc.Center);
        var up = t.Up;
        if (wc.GetGroundHit(out hit)) model.Position = center - up * (hit.Distance - wc.Radius);
        else model.Position = center - up * wc.SuspensionDistance;
        return center;
    }
}
