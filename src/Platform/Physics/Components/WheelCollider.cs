using System.Numerics;

namespace Platform.Physics;

/// <summary>Spring, damper and target ride height of a wheel's suspension.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;

    /// <summary>Rest position as a fraction of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>
/// A ray-cast wheel of the nearest <see cref="Rigidbody"/> among the object's parents. Its
/// <see cref="Center"/> (local to this object) is the wheel centre at full compression.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private Vector3 _center;
    private float _radius = Platform.Physics.Wheel.DefaultRadius;
    private float _mass = Platform.Physics.Wheel.DefaultMass;
    private float _suspensionDistance = Platform.Physics.Wheel.DefaultSuspensionDistance;
    private JointSpring _spring = new(Platform.Physics.Wheel.DefaultSpring, Platform.Physics.Wheel.DefaultDamper, Platform.Physics.Wheel.DefaultTargetPosition);
    private WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sideways = WheelFrictionCurve.DefaultSideways;
    private float _dampingRate = Platform.Physics.Wheel.DefaultWheelDampingRate;
    private float _steer;
    private float _motor;
    private float _brake;

    internal Wheel? Native { get; private set; }
    internal Rigidbody? Owner { get; private set; }

    public Rigidbody? AttachedRigidbody => Owner;

    public Vector3 Center { get => _center; set { _center = value; Refresh(); } }
    public float Radius { get => _radius; set { _radius = value; Refresh(); } }
    public float Mass { get => _mass; set { _mass = value; Refresh(); } }
    public float SuspensionDistance { get => _suspensionDistance; set { _suspensionDistance = value; Refresh(); } }
    public JointSpring SuspensionSpring { get => _spring; set { _spring = value; Refresh(); } }
    public WheelFrictionCurve ForwardFriction { get => _forward; set { _forward = value; Refresh(); } }
    public WheelFrictionCurve SidewaysFriction { get => _sideways; set { _sideways = value; Refresh(); } }
    public float WheelDampingRate { get => _dampingRate; set { _dampingRate = value; Refresh(); } }

    /// <summary>Steering angle in degrees; positive turns to the right.</summary>
    public float SteerAngle
    {
        get => _steer;
        set
        {
            _steer = value;
            if (Native != null) Native.SteerAngle = value;
        }
    }

    public float MotorTorque
    {
        get => _motor;
        set
        {
            _motor = value;
            if (Native != null) Native.MotorTorque = value;
        }
    }

    public float BrakeTorque
    {
        get => _brake;
        set
        {
            _brake = MathF.Max(0f, value);
            if (Native != null) Native.BrakeTorque = _brake;
        }
    }

    public bool IsGrounded => Native?.IsGrounded ?? false;
    public float Rpm => Native?.Rpm ?? 0f;
    public float ForwardSlip => Native?.ForwardSlip ?? 0f;
    public float SidewaysSlip => Native?.SidewaysSlip ?? 0f;

    /// <summary>
    /// The ground under the wheel as the solver found it in its last substep (no new ray cast): the
    /// contact, its normal, the collider, and the distance from the wheel's centre along the suspension.
    /// False while the wheel hangs in the air.
    /// </summary>
    public bool GetGroundHit(out RayHit hit)
    {
        hit = default;
        var wheel = Native;
        if (wheel == null || !wheel.IsGrounded) return false;
        hit.Point = wheel.ContactPoint;
        hit.Normal = wheel.ContactNormal;
        hit.Distance = wheel.SuspensionDistance - wheel.Compression + wheel.Radius;
        hit.Collider = wheel.ContactCollider?.UserData as Collider;
        return true;
    }

    /// <summary>Direct access to the simulated wheel, for tuning tools.</summary>
    public Wheel? Wheel => Native;

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (Native != null)
        {
            Native.GetWorldPose(out position, out rotation);
            return;
        }
        position = Transform.TransformPoint(_center - new Vector3(0, _suspensionDistance * (1f - _spring.TargetPosition), 0));
        rotation = Transform.Rotation;
    }

    protected override void OnEnable() => GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected override void OnDisable() => GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Unregister(this);

    internal void Attach(Rigidbody owner, Wheel native)
    {
        Owner = owner;
        Native = native;
        Refresh();
        native.SteerAngle = _steer;
        native.MotorTorque = _motor;
        native.BrakeTorque = _brake;
    }

    internal void Detach()
    {
        Owner = null;
        Native = null;
    }

    private void Refresh()
    {
        if (Native == null || Owner == null) return;
        Native.Center = Owner.Transform.InverseTransformPoint(Transform.TransformPoint(_center));
        Native.Radius = _radius;
        Native.Mass = _mass;
        Native.SuspensionDistance = _suspensionDistance;
        Native.Spring = _spring.Spring;
        Native.Damper = _spring.Damper;
        Native.TargetPosition = _spring.TargetPosition;
        Native.ForwardFriction = _forward;
        Native.SidewaysFriction = _sideways;
        Native.WheelDampingRate = _dampingRate;
    }
}
