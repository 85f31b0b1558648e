using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// One collision shape on a body, placed by a local offset and rotation (body space).
/// Created through <see cref="PhysicsBody"/>'s Add… methods.
/// </summary>
public sealed class PhysicsCollider
{
    private readonly Vector3[]? _points;
    private bool _enabled = true;
    private bool _isTrigger;
    private float _friction = DefaultFriction;
    private float _restitution;

    /// <summary>Friction of a new collider (shared by both sides of a contact; the larger value wins).</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>
    /// Smallest extent a shape is built with, in metres. A zero or invalid size (an object scaled to 0
    /// for a pop-in, a size of 0 in data) becomes this sliver instead of an exception from the solver.
    /// </summary>
    public const float MinExtent = 1e-3f;

    internal PhysicsCollider(PhysicsBody body, ColliderShape shape, Vector3 size, float radius, float height,
        Vector3[]? points, Vector3 localPosition, Quaternion localRotation)
    {
        Body = body;
        Shape = shape;
        Size = size;
        Radius = radius;
        Height = height;
        _points = points;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    public PhysicsBody Body { get; }
    public ColliderShape Shape { get; }

    /// <summary>Full box size (not half extents).</summary>
    public Vector3 Size { get; }

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius { get; }

    /// <summary>Capsule height including both caps, along the collider's local Y.</summary>
    public float Height { get; }

    public Vector3 LocalPosition { get; private set; }
    public Quaternion LocalRotation { get; private set; }
    public object? UserData { get; set; }

    internal RigidBodyShape? JShape { get; private set; }

    // The shape of a disabled collider, kept so enabling it again builds nothing.
    private RigidBodyShape? _detachedShape;
    private Vector3 _shapeCenterOfMass;
    internal bool IsAttached => JShape != null;

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); Body.RefreshMaterial(); }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); Body.RefreshMaterial(); }
    }

    /// <summary>A trigger reports overlaps (enter/exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            Body.World.OnColliderLeaving(this);
            _isTrigger = value;
            Body.World.OnColliderTriggerChanged(this);
            Body.RefreshMaterial();
        }
    }

    /// <summary>A disabled collider takes no part in contacts, triggers or ray casts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || Body.IsRemoved) return;
            _enabled = value;
            if (value) Body.AttachCollider(this);
            else Body.DetachCollider(this);
        }
    }

    public void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        LocalPosition = localPosition;
        LocalRotation = Quaternion.Normalize(localRotation);
        _detachedShape = null;
        if (IsAttached) Body.RebuildShapes();
    }

    /// <summary>Builds the Jitter shape relative to the body's centre of mass.</summary>
    internal RigidBodyShape BuildShape(Vector3 centerOfMass)
    {
        var kept = _detachedShape;
        _detachedShape = null;
        if (kept != null && _shapeCenterOfMass == centerOfMass)
        {
            JShape = kept;
            return kept;
        }
        RigidBodyShape inner = Shape switch
        {
            ColliderShape.Box => new BoxShape(Extent(Size.X), Extent(Size.Y), Extent(Size.Z)),
            ColliderShape.Sphere => new SphereShape(Extent(Radius)),
            ColliderShape.Capsule => new CapsuleShape(Extent(Radius), float.IsFinite(Height) ? MathF.Max(0f, Height - 2f * Radius) : 0f),
            _ => BuildHull(),
        };
        _shapeCenterOfMass = centerOfMass;
        var offset = (LocalPosition - centerOfMass).ToJ();
        JShape = new TransformedShape(inner, offset, LocalRotation.ToJMatrix());
        return JShape;
    }

    internal void ClearShape()
    {
        _detachedShape = JShape;
        JShape = null;
    }

    private static float Extent(float value) => float.IsFinite(value) && value > MinExtent ? value : MinExtent;

    private PointCloudShape BuildHull()
    {
        Span<JVector> pts = _points!.Length <= 256 ? stackalloc JVector[_points.Length] : new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++) pts[i] = _points[i].ToJ();
        var hull = new PointCloudShape(pts);
        // Keep the points where the caller put them: Jitter recentres point clouds by default.
        hull.Shift = JVector.Zero;
        return hull;
    }
}
