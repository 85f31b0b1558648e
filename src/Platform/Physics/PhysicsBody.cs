/*
 * Wraps a Jitter rigid body so that callers work with the body's origin while Jitter works with
 * its centre of mass; pose reads and writes convert between the two with the rotated
 * centre-of-mass offset. Colliders go through one attach and detach path that keeps Jitter's
 * shapes, the world's lookup tables, the mass and the material in step. Forces and kinematic moves
 * are only recorded when requested. PhysicsWorld.Step turns them into impulses and velocities
 * before the solver runs, applies drag to active dynamic bodies, and calls EndKinematicStep
 * afterwards to land kinematic bodies on their targets.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>. <see cref="Position"/> is the body's origin (its scene
/// transform), not the centre of mass; the centre of mass sits at <see cref="CenterOfMass"/> in body space.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> _colliders = new();
    private Vector3 _centerOfMass;
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous = true;

    // Kinematic moves requested by Position/Rotation set: reached by velocity during the next step, then snapped.
    private bool _hasKinematicTarget;
    /// <summary>
    /// The target pose holds the origin, not the centre of mass, and means something only while
    /// _hasKinematicTarget is set.
    /// </summary>
    private Vector3 _kinematicPosition;
    private Quaternion _kinematicRotation;
    /// <summary>
    /// The body's own velocities, parked here while a move is pending because Rb then carries the
    /// velocities that sweep it to the target. CommitKinematicTarget puts them back.
    /// </summary>
    private Vector3 _savedVelocity;
    private Vector3 _savedAngularVelocity;

    /// <summary>
    /// Jitter's own damping is set to zero because ApplyDrag does that work; leaving both on would
    /// slow the body twice. Static bodies get neither swept contacts nor a mass.
    /// </summary>
    internal PhysicsBody(PhysicsWorld world, RigidBody rb, bool isStatic)
    {
        World = world;
        Rb = rb;
        IsStatic = isStatic;
        rb.Damping = (0f, 0f);
        rb.Tag = this;
        if (isStatic)
        {
            rb.MotionType = MotionType.Static;
        }
        else
        {
            rb.EnableCcd = true;
            rb.SetMassInertia(_mass);
        }
    }

    internal PhysicsWorld World { get; }
    internal RigidBody Rb { get; }
    internal List<PhysicsCollider> Colliders => _colliders;
    internal List<Wheel> Wheels { get; } = new();
    /// <summary>
    /// World-space sums of what AddForce and AddTorque received since the last
    /// ApplyAccumulatedForces, which spends and clears them.
    /// </summary>
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;

    public bool IsStatic { get; }
    public bool IsRemoved { get; internal set; }
    public object? UserData { get; set; }

    /// <summary>Velocity lost per second as a fraction: v ← v·max(0, 1 − drag·dt) every step.</summary>
    public float LinearDrag { get; set; }

    /// <summary>As <see cref="LinearDrag"/> for the angular velocity. Default 0.05.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public int ColliderCount => _colliders.Count;
    public PhysicsCollider GetCollider(int index) => _colliders[index];
    public int WheelCount => Wheels.Count;
    public Wheel GetWheel(int index) => Wheels[index];

    public float Mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN, for which every comparison is false, is
            // rejected together with zero and negative values.
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (!IsStatic) Rb.SetMassInertia(_mass);
        }
    }

    /// <summary>Centre of mass in body space. Changing it keeps the body's origin where it is.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            // An equal value must stop here, since a rebuild ends the contacts and trigger
            // overlaps of the attached colliders.
            if (_centerOfMass == value) return;
            // Read before the field changes, because Position subtracts the current offset. With
            // the origin at 0, no rotation and a new centre of (0, -0.5, 0), Rb moves to (0, -0.5,
            // 0) while the rebuilt shapes shift up by 0.5 relative to it, so nothing moves in the
            // world.
            var origin = Position;
            var rotation = Rotation;
            _centerOfMass = value;
            RebuildShapes();
            Rb.Position = (origin + Vector3.Transform(_centerOfMass, rotation)).ToJ();
            WakeUp();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Rb.Position.ToN();

    public Vector3 Position
    {
        // A pending target is returned as if already reached, so a caller reads back what it has
        // just set.
        get => _hasKinematicTarget ? _kinematicPosition : Rb.Position.ToN() - Vector3.Transform(_centerOfMass, Rotation);
        set
        {
            if (_isKinematic && !IsStatic)
            {
                // Passing the current Rotation, which may itself be pending, lets a position and a
                // rotation set before the same step merge into one target.
                SetKinematicTarget(value, Rotation);
                return;
            }
            Rb.Position = (value + Vector3.Transform(_centerOfMass, Rotation)).ToJ();
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => _hasKinematicTarget ? _kinematicRotation : Rb.Orientation.ToN();
        set
        {
            value = Quaternion.Normalize(value);
            if (_isKinematic && !IsStatic)
            {
                SetKinematicTarget(Position, value);
                return;
            }
            // Taken before the orientation changes, since Position depends on it. The body turns
            // about its origin, so the centre of mass swings: at (1, 0, 0) in body space, a
            // quarter turn about Y puts it at (0, 0, -1) from the origin.
            var origin = Position;
            Rb.Orientation = value.ToJ();
            Rb.Position = (origin + Vector3.Transform(_centerOfMass, value)).ToJ();
            WakeUp();
        }
    }

    public Vector3 Velocity
    {
        // During a pending move this is the parked velocity, so the temporary sweep velocity does
        // not show.
        get => _hasKinematicTarget ? _savedVelocity : Rb.Velocity.ToN();
        set
        {
            if (IsStatic) return;
            if (_hasKinematicTarget) _savedVelocity = value;
            else Rb.Velocity = value.ToJ();
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _hasKinematicTarget ? _savedAngularVelocity : Rb.AngularVelocity.ToN();
        set
        {
            if (IsStatic) return;
            if (_hasKinematicTarget) _savedAngularVelocity = value;
            else Rb.AngularVelocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>Kinematic bodies move only when told to and push dynamic bodies with infinite mass.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (IsStatic || _isKinematic == value) return;
            _isKinematic = value;
            // Finishes a pending move at once. Otherwise the setters would write straight to Rb
            // while the getters still returned the old target.
            if (!value) CommitKinematicTarget();
            Rb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) Rb.SetMassInertia(_mass);
            WakeUp();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; UpdateGravityFlag(); }
    }

    /// <summary>Swept contacts for fast bodies (on by default for dynamic bodies).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (!IsStatic) Rb.EnableCcd = value; }
    }

    public bool IsSleeping => !IsStatic && !Rb.IsActive;

    public void WakeUp()
    {
        // Removed bodies are skipped because their Rb has already left Jitter's world.
        if (!IsStatic && !IsRemoved && !Rb.IsActive) Rb.SetActivationState(true);
    }

    public void Sleep()
    {
        if (!IsStatic && !IsRemoved) Rb.SetActivationState(false);
    }

    /// <summary>Force for the next step, at the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (IsStatic || _isKinematic) return;
        ForceAccumulator += force;
        WakeUp();
    }

    /// <summary>Force for the next step, at a world point (adds the matching torque).</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint)
    {
        if (IsStatic || _isKinematic) return;
        ForceAccumulator += force;
        // Torque is lever arm × force: 10 N along Y applied 1 m along X from the centre of mass
        // adds 10 N·m about Z, and a force through the centre adds none.
        TorqueAccumulator += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        WakeUp();
    }

    public void AddTorque(Vector3 torque)
    {
        if (IsStatic || _isKinematic) return;
        TorqueAccumulator += torque;
        WakeUp();
    }

    /// <summary>Instantaneous velocity change: Δv = impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (IsStatic || _isKinematic) return;
        var j = impulse.ToJ();
        Rb.ApplyImpulse(j, true);
        WakeUp();
    }

    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (IsStatic || _isKinematic) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Rb.ApplyImpulse(j, p, true);
        WakeUp();
    }

    /// <summary>World velocity of a point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public PhysicsCollider AddBox(Vector3 size, Vector3 localPosition = default, Quaternion? localRotation = null) =>
        Add(new PhysicsCollider(this, ColliderShape.Box, size, 0f, 0f, null, localPosition, localRotation ?? Quaternion.Identity));

    public PhysicsCollider AddSphere(float radius, Vector3 localPosition = default) =>
        Add(new PhysicsCollider(this, ColliderShape.Sphere, default, radius, 0f, null, localPosition, Quaternion.Identity));

    /// <summary>Capsule along local Y; <paramref name="height"/> includes both caps.</summary>
    public PhysicsCollider AddCapsule(float radius, float height, Vector3 localPosition = default, Quaternion? localRotation = null) =>
        Add(new PhysicsCollider(this, ColliderShape.Capsule, default, radius, MathF.Max(height, 2f * radius), null,
            localPosition, localRotation ?? Quaternion.Identity));

    /// <summary>Convex hull of the given points (body space relative to the local pose).</summary>
    public PhysicsCollider AddConvexHull(ReadOnlySpan<Vector3> points, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        if (points.Length < 4) throw new ArgumentException("A convex hull needs at least 4 points.", nameof(points));
        // ToArray copies the span, so the caller may reuse its buffer while the collider keeps the
        // points for later rebuilds.
        return Add(new PhysicsCollider(this, ColliderShape.ConvexHull, default, 0f, 0f, points.ToArray(), localPosition,
            localRotation ?? Quaternion.Identity));
    }

    public void RemoveCollider(PhysicsCollider collider)
    {
        if (collider.Body != this || !_colliders.Remove(collider)) return;
        // A disabled collider is still in the list but has no shape in Jitter, so there is nothing
        // to detach.
        if (collider.IsAttached) DetachCollider(collider);
    }

    /// <summary>Adds a wheel whose centre sits at <paramref name="localCenter"/> at full suspension compression.</summary>
    public Wheel AddWheel(Vector3 localCenter)
    {
        if (IsStatic) throw new InvalidOperationException("Wheels need a dynamic body.");
        var wheel = new Wheel(this, localCenter);
        Wheels.Add(wheel);
        // Wheeled bodies get gravity from the wheel solver and stay awake (the wheels hold them at rest).
        UpdateGravityFlag();
        Rb.DeactivationTime = TimeSpan.FromDays(1);
        World.RegisterWheeledBody(this);
        return wheel;
    }

    public void RemoveWheel(Wheel wheel)
    {
        if (!Wheels.Remove(wheel)) return;
        // Must follow the removal from Wheels, because the flag depends on the count. Losing the
        // last wheel hands gravity back to Jitter and lets the body sleep again.
        UpdateGravityFlag();
        if (Wheels.Count == 0)
        {
            Rb.DeactivationTime = TimeSpan.FromSeconds(1);
            World.UnregisterWheeledBody(this);
        }
    }

    /// <summary>
    /// Complements UpdateGravityFlag: with gravity on, either the wheels or Jitter apply it, never
    /// both; with it off, neither does.
    /// </summary>
    internal bool WheelsApplyGravity => Wheels.Count > 0 && _useGravity;

    private void UpdateGravityFlag() => Rb.AffectedByGravity = _useGravity && Wheels.Count == 0;

    private PhysicsCollider Add(PhysicsCollider collider)
    {
        if (IsRemoved) throw new InvalidOperationException("The body has been removed.");
        // Listed before attaching, because RefreshMaterial walks this list and would otherwise
        // miss the new collider's friction and restitution.
        _colliders.Add(collider);
        AttachCollider(collider);
        return collider;
    }

    internal void AttachCollider(PhysicsCollider collider)
    {
        // BuildShape also stores the shape in JShape, which RegisterCollider uses as its key, so
        // it comes first. Preserve leaves the mass alone until UpdateMassProperties sets it.
        var shape = collider.BuildShape(_centerOfMass);
        Rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        World.RegisterCollider(collider);
        UpdateMassProperties();
        RefreshMaterial();
        WakeUp();
    }

    internal void DetachCollider(PhysicsCollider collider)
    {
        // Contacts and overlaps end while the collider is still registered. ClearShape comes after
        // the calls that need JShape, and before RefreshMaterial, which skips colliders without
        // one.
        World.OnColliderLeaving(collider);
        World.UnregisterCollider(collider);
        Rb.RemoveShape(collider.JShape!, MassInertiaUpdateMode.Preserve);
        collider.ClearShape();
        UpdateMassProperties();
        RefreshMaterial();
        WakeUp();
    }

    /// <summary>
    /// Replaces each attached shape with one placed relative to the current centre of mass. The old
    /// shape must be unregistered and removed before BuildShape overwrites JShape. Disabled
    /// colliders are skipped, as BuildShape compares the centre of mass when they are enabled
    /// again. Mass is set once, after the loop.
    /// </summary>
    internal void RebuildShapes()
    {
        foreach (var c in _colliders)
        {
            if (!c.IsAttached) continue;
            World.OnColliderLeaving(c);
            World.UnregisterCollider(c);
            Rb.RemoveShape(c.JShape!, MassInertiaUpdateMode.Preserve);
            Rb.AddShape(c.BuildShape(_centerOfMass), MassInertiaUpdateMode.Preserve);
            World.RegisterCollider(c);
        }
        UpdateMassProperties();
    }

    private void UpdateMassProperties()
    {
        if (IsStatic) return;
        Rb.SetMassInertia(_mass);
    }

    /// <summary>Jitter keeps one friction/restitution per body: take the largest of the solid colliders.</summary>
    internal void RefreshMaterial()
    {
        // Triggers are left out because they push nothing. Solid colliders with friction 0.2 and
        // 0.9 give the body 0.9; with no solid collider it falls back to the default friction and
        // zero restitution.
        float friction = 0f, restitution = 0f;
        bool any = false;
        foreach (var c in _colliders)
        {
            if (!c.IsAttached || c.IsTrigger) continue;
            friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
            restitution = any ? MathF.Max(restitution, c.Restitution) : c.Restitution;
            any = true;
        }
        Rb.Friction = any ? friction : PhysicsCollider.DefaultFriction;
        Rb.Restitution = restitution;
    }

    private void SetKinematicTarget(Vector3 position, Quaternion rotation)
    {
        // Only the first request parks the velocities. A velocity set after it lives only in the
        // saved fields, and copying from Rb again would lose it.
        if (!_hasKinematicTarget)
        {
            _savedVelocity = Rb.Velocity.ToN();
            _savedAngularVelocity = Rb.AngularVelocity.ToN();
        }
        _hasKinematicTarget = true;
        _kinematicPosition = position;
        _kinematicRotation = rotation;
        WakeUp();
    }

    /// <summary>Turns a pending kinematic move into velocities so the step sweeps the body (and pushes others).</summary>
    internal void BeginKinematicStep(float dt)
    {
        if (!_hasKinematicTarget) return;
        var targetCom = _kinematicPosition + Vector3.Transform(_centerOfMass, _kinematicRotation);
        // The velocity that covers the whole distance in one step: 0.1 m in 0.02 s is 5 m/s.
        Rb.Velocity = ((targetCom - Rb.Position.ToN()) / dt).ToJ();
        // The world-space rotation that leads from the current orientation to the target.
        var delta = _kinematicRotation * Quaternion.Conjugate(Rb.Orientation.ToN());
        // A quaternion and its negative are the same rotation; a non-negative W picks the short
        // way round, 10° back instead of 350° forward.
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var omega = Vector3.Zero;
        // The vector part has length sin(angle/2) and points along the axis. A quarter turn gives
        // 0.707 for both sinHalf and W, so an angle of 1.571 and, over 0.02 s, 78.5 rad/s. Near
        // zero the axis is ill-defined, so omega stays zero and the commit sets the exact
        // rotation.
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            omega = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        Rb.AngularVelocity = omega.ToJ();
    }

    internal void EndKinematicStep()
    {
        if (!_hasKinematicTarget) return;
        CommitKinematicTarget();
    }

    private void CommitKinematicTarget()
    {
        if (!_hasKinematicTarget) return;
        // Snaps to the exact target, dropping any integration error or solver drift, then restores
        // the parked velocities so the sweep speed does not carry into the next step.
        _hasKinematicTarget = false;
        Rb.Orientation = _kinematicRotation.ToJ();
        Rb.Position = (_kinematicPosition + Vector3.Transform(_centerOfMass, _kinematicRotation)).ToJ();
        Rb.Velocity = _savedVelocity.ToJ();
        Rb.AngularVelocity = _savedAngularVelocity.ToJ();
    }

    /// <summary>Forces become impulses at the start of the step, so they act in the step they were added for.</summary>
    internal void ApplyAccumulatedForces(float dt)
    {
        // With nothing accumulated, a resting body is left untouched.
        if (ForceAccumulator == Vector3.Zero && TorqueAccumulator == Vector3.Zero) return;
        // Force times step length: 50 N over 0.02 s is 1 N·s, which changes a 2 kg body's velocity
        // by 0.5 m/s.
        var j = (ForceAccumulator * dt).ToJ();
        Rb.ApplyImpulse(j, true);
        if (TorqueAccumulator != Vector3.Zero)
        {
            var invI = Rb.Data.InverseInertiaWorld.ToN();
            // Angular impulse times the world-space inverse inertia gives the change in angular
            // velocity. That matrix is symmetric, so row or column vector convention makes no
            // difference.
            var dw = Vector3.TransformNormal(TorqueAccumulator * dt, invI);
            Rb.AngularVelocity = (Rb.AngularVelocity.ToN() + dw).ToJ();
        }
        ForceAccumulator = Vector3.Zero;
        TorqueAccumulator = Vector3.Zero;
    }

    internal void ApplyDrag(float dt)
    {
        // The clamp keeps strong drag from reversing the motion: a drag of 60 at 0.02 s would give
        // a factor of -0.2, and stops the body instead. The default angular drag of 0.05 gives
        // 0.999 per such step.
        if (LinearDrag > 0f) Rb.Velocity = (Rb.Velocity.ToN() * MathF.Max(0f, 1f - LinearDrag * dt)).ToJ();
        if (AngularDrag > 0f) Rb.AngularVelocity = (Rb.AngularVelocity.ToN() * MathF.Max(0f, 1f - AngularDrag * dt)).ToJ();
    }
}
