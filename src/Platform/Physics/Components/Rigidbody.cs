/*
 * Keeps each physics setting in a field and forwards changes to the simulated body while one
 * exists, so values set without a body are not lost. Enabling and disabling register and
 * unregister the component with PhysicsSystem, and ApplySettings loads the stored fields into a
 * body. Mass, velocities and pose are read from the live body first, while drag, flags and centre
 * of mass come from the fields. Forces and torques are not stored: without a body they are
 * dropped.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Puts its object under physics: its colliders (and those of its children) form one body whose pose
/// is written back to the transform after each fixed step. Setting the transform moves the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body { get; set; }
    /// <summary>
    /// Transform version that the body's pose was last matched to, recorded by the pose setters
    /// below; -1 until first set.
    /// </summary>
    internal int SyncedVersion { get; set; } = -1;

    public float Mass
    {
        get => Body?.Mass ?? _mass;
        set
        {
            // The negated comparison also catches NaN, which fails every comparison, so zero,
            // negative, NaN and infinite masses all leave the old value in place.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning("Rigidbody on {0}: mass must be positive, keeping {1}", Name, _mass);
                return;
            }
            _mass = value;
            if (Body != null) Body.Mass = value;
        }
    }

    public float Drag
    {
        get => _drag;
        set
        {
            // Negative drag becomes zero: -2 is stored and forwarded as 0.
            _drag = MathF.Max(0f, value);
            if (Body != null) Body.LinearDrag = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Body != null) Body.AngularDrag = _angularDrag;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null) Body.IsKinematic = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.UseGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            if (Body != null) Body.CenterOfMass = value;
        }
    }

    public Vector3 Velocity
    {
        // The field holds only the last value set, not what the simulation made of it, so it
        // serves just while there is no body.
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it moves the body (and the transform) at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body == null) return;
            Body.Position = value;
            // Read after the transform write, so the number includes any change that write made
            // and the two poses count as matched.
            SyncedVersion = Transform.Version;
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body == null) return;
            Body.Rotation = value;
            SyncedVersion = Transform.Version;
        }
    }

    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void WakeUp() => Body?.WakeUp();
    public void Sleep() => Body?.Sleep();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Kinematic bodies ignore forces, and a call made while there is no body has no later
        // effect.
        if (Body == null || Body.IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(force); break;
            // Scaling by mass makes the result independent of it: 3 on a body of mass 2 applies a
            // force of 6, which still accelerates it by 3.
            case ForceMode.Acceleration: Body.AddForce(force * Body.Mass); break;
            case ForceMode.Impulse: Body.AddImpulse(force); break;
            // Any other mode is a direct velocity change: 2 on a body of mass 1000 becomes an
            // impulse of 2000, adding 2 to its velocity.
            default: Body.AddImpulse(force * Body.Mass); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || Body.IsKinematic) return;
        switch (mode)
        {
            // Same four modes as AddForce, but a push off the centre of mass also turns the body.
            case ForceMode.Force: Body.AddForce(force, worldPoint); break;
            case ForceMode.Acceleration: Body.AddForce(force * Body.Mass, worldPoint); break;
            case ForceMode.Impulse: Body.AddImpulse(force, worldPoint); break;
            default: Body.AddImpulse(force * Body.Mass, worldPoint); break;
        }
    }

    public void AddTorque(Vector3 torque) => Body?.AddTorque(torque);

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body?.GetPointVelocity(worldPoint) ?? Vector3.Zero;

    protected override void OnEnable() => GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected override void OnDisable()
    {
        GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Unregister(this);
        // The body goes with it; enabled again it starts at rest, not with whatever velocity was last set.
        _velocity = Vector3.Zero;
        // Only the velocities are reset; mass, drag, flags and centre of mass carry over to the
        // next enable.
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Writes to the body passed in rather than to Body, so it does not depend on that property
    /// being assigned yet. Velocities set while there was no body take effect here.
    /// </summary>
    internal void ApplySettings(PhysicsBody body)
    {
        body.Mass = _mass;
        body.LinearDrag = _drag;
        body.AngularDrag = _angularDrag;
        body.CenterOfMass = _centerOfMass;
        body.UseGravity = _useGravity;
        body.IsKinematic = _isKinematic;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }
}
