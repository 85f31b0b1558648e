using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="Rigidbody"/> on the object or a parent it
/// is part of that body; otherwise it is static. Triggers report overlaps and never push.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = PhysicsCollider.DefaultFriction;

    internal PhysicsCollider? Native { get; set; }

    /// <summary>The static body this collider owns when no rigidbody carries it.</summary>
    internal PhysicsBody? OwnStaticBody { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    public Rigidbody? AttachedRigidbody { get; internal set; }

    private Vector3 _center;

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Rebuilds the shape when a size changes after the collider joined the world.</summary>
    protected void ShapeChanged()
    {
        if (Registered) GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Rebuild(this);
        else if (Native != null) GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Release(this);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Native != null) Native.IsTrigger = value;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Native != null) Native.Friction = _friction;
        }
    }

    protected override void OnEnable() => GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected override void OnDisable() => GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Unregister(this);

    protected override void OnDestroy()
    {
        if (Native != null) GameObject.Engine.GetOrAddSystem<PhysicsSystem>().Release(this);
    }

    /// <summary>False while the collider has nothing to build (a hull without points); it joins once it has.</summary>
    internal virtual bool HasShape => true;

    /// <summary>Creates the shape on <paramref name="body"/> at the given pose relative to the body and scale.</summary>
    internal abstract PhysicsCollider CreateShape(PhysicsBody body, Vector3 localPosition, Quaternion localRotation, Vector3 scale);

    internal void ApplySettings(PhysicsCollider native)
    {
        native.IsTrigger = _isTrigger;
        native.Friction = _friction;
        native.UserData = this;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 localPosition, Quaternion localRotation, Vector3 scale) =>
        body.AddBox(Vector3.Abs(Size * scale), localPosition, localRotation);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 localPosition, Quaternion localRotation, Vector3 scale) =>
        body.AddSphere(Radius * MaxAbs(scale), localPosition);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Height including both caps.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        var axisRotation = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var s = SphereCollider.MaxAbs(scale);
        return body.AddCapsule(Radius * s, MathF.Max(Height * s, 2f * Radius * s), localPosition, localRotation * axisRotation);
    }
}

/// <summary>A convex hull around the given points (cars, cones, barriers).</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value;
            ShapeChanged();
        }
    }

    internal override bool HasShape => _points.Length >= 4;

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        var scaled = new Vector3[Points.Length];
        for (var i = 0; i < Points.Length; i++) scaled[i] = Points[i] * scale;
        return body.AddConvexHull(scaled, localPosition, localRotation);
    }
}
