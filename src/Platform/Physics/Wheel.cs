using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A ray-cast wheel on a dynamic body: suspension spring-damper, tyre forces from slip through
/// friction curves, motor and brake torque on the wheel's spin. Simulated by the world inside each
/// solver substep. <see cref="Center"/> is the wheel centre at full compression, in body space;
/// the wheel hangs down to <see cref="SuspensionDistance"/> below it along the body's up axis.
/// </summary>
public sealed class Wheel
{
    public const float DefaultRadius = 0.5f;
    public const float DefaultMass = 20f;
    public const float DefaultSuspensionDistance = 0.3f;
    public const float DefaultSpring = 35000f;
    public const float DefaultDamper = 4500f;
    public const float DefaultTargetPosition = 0.5f;
    public const float DefaultWheelDampingRate = 0.25f;
    public const float DefaultForceAppPointDistance = 0.1f;
    public const float DefaultRollingResistance = 0.012f;
    public const float DefaultMaxForceFactor = 6f;

    private WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sideways = WheelFrictionCurve.DefaultSideways;
    private float _radius = DefaultRadius;
    private float _mass = DefaultMass;
    private float _suspensionDistance = DefaultSuspensionDistance;
    private float _targetPosition = DefaultTargetPosition;

    internal Wheel(PhysicsBody body, Vector3 center)
    {
        Body = body;
        Center = center;
    }

    public PhysicsBody Body { get; }

    /// <summary>Wheel centre at full compression, body space.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get => _radius; set => _radius = Positive(value, DefaultRadius, "radius"); }

    /// <summary>Wheel mass in kg; sets the spin inertia ½·m·r² (the chassis mass already includes it).</summary>
    public float Mass { get => _mass; set => _mass = Positive(value, DefaultMass, "mass"); }

    /// <summary>Total suspension travel in metres.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = Positive(value, DefaultSuspensionDistance, "suspension distance"); }

    /// <summary>Spring rate N/m.</summary>
    public float Spring { get; set; } = DefaultSpring;

    /// <summary>Damper rate N·s/m.</summary>
    public float Damper { get; set; } = DefaultDamper;

    /// <summary>
    /// Static ride height as a fraction of the travel (0 = fully extended, 1 = fully compressed):
    /// the spring carries the wheel's share of the weight here, so a car placed at it does not bounce.
    /// </summary>
    public float TargetPosition { get => _targetPosition; set => _targetPosition = Math.Clamp(value, 0f, 1f); }

    /// <summary>Drag on the wheel's spin, N·m·s/rad.</summary>
    public float WheelDampingRate { get; set; } = DefaultWheelDampingRate;

    /// <summary>Height above the contact where tyre forces act; higher means less roll and pitch.</summary>
    public float ForceAppPointDistance { get; set; } = DefaultForceAppPointDistance;

    /// <summary>Rolling resistance coefficient (torque = C·load·radius, never reverses the spin).</summary>
    public float RollingResistance { get; set; } = DefaultRollingResistance;

    /// <summary>Cap of the suspension force as a multiple of the wheel's share of the weight (stops landing spikes).</summary>
    public float MaxForceFactor { get; set; } = DefaultMaxForceFactor;

    /// <summary>Steered wheels turn about a common centre on the line of the unsteered axle, inner wheel more.</summary>
    public bool Ackermann { get; set; } = true;

    public WheelFrictionCurve ForwardFriction { get => _forward; set => _forward = Curve(value, WheelFrictionCurve.DefaultForward, "forward"); }
    public WheelFrictionCurve SidewaysFriction { get => _sideways; set => _sideways = Curve(value, WheelFrictionCurve.DefaultSideways, "sideways"); }

    /// <summary>Steering angle in degrees about the body's up axis; positive turns towards +X.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Drive torque N·m, positive rolls forward (+Z).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque N·m (≥ 0).</summary>
    public float BrakeTorque { get; set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Spin rate, rad/s, positive rolling forward.</summary>
    public float AngularSpeed { get; internal set; }

    public float Rpm => AngularSpeed * (60f / (2f * MathF.PI));
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public PhysicsCollider? ContactCollider { get; internal set; }

    /// <summary>Suspension force along the contact normal, N.</summary>
    public float SuspensionForce { get; internal set; }

    /// <summary>Compression in metres (0 = fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>Slip ratio (ω·r − v)/max(|v|, 1 m/s); positive when driving.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Slip angle in radians; positive when the contact slides towards the wheel's right.</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>Share of the body's weight this wheel carries, from the layout and centre of mass.</summary>
    public float SprungMass { get; internal set; }

    /// <summary>Whether the tyre is holding the car still (static friction).</summary>
    public bool IsAnchored => Anchored;

    internal float Inertia => 0.5f * _mass * _radius * _radius;
    internal float SpinAngle;
    internal float EffectiveSteer;   // radians, after Ackermann
    internal float CompressionRaw;
    internal bool Anchored;
    internal Vector3 AnchorLocal;
    internal PhysicsBody? AnchorBody;
    internal float StickTimer;
    internal float SaturationTimer;

    /// <summary>World pose of the wheel model: centre and rotation (steer, then spin about the axle).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var q = Body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var attach = Body.Position + Vector3.Transform(Center, q);
        position = attach - up * (SuspensionDistance - Compression);
        rotation = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, EffectiveSteer) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    /// <summary>Forgets spin and rest state, e.g. after the car was placed somewhere else.</summary>
    public void ResetState()
    {
        AngularSpeed = 0f;
        Anchored = false;
        AnchorBody = null;
        StickTimer = 0f;
        SaturationTimer = 0f;
    }

    private static float Positive(float value, float fallback, string what)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        Log.Warning("Wheel " + what + " must be positive; using the default.");
        return fallback;
    }

    private static WheelFrictionCurve Curve(WheelFrictionCurve value, WheelFrictionCurve fallback, string what)
    {
        if (value.IsValid) return value;
        Log.Warning("Wheel " + what + " friction curve is invalid; using the default.");
        return fallback;
    }
}
