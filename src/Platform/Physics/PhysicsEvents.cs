using System.Numerics;

namespace Platform.Physics;

/// <summary>A pair of solid colliders that started touching during a step.</summary>
public readonly struct ContactInfo
{
    public ContactInfo(PhysicsCollider a, PhysicsCollider b, float impulse, Vector3 point, Vector3 normal)
    {
        A = a;
        B = b;
        Impulse = impulse;
        Point = point;
        Normal = normal;
    }

    public PhysicsCollider A { get; }
    public PhysicsCollider B { get; }

    /// <summary>Total normal impulse (N·s) of the contact over the step it began in.</summary>
    public float Impulse { get; }

    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from B towards A (the direction A is pushed).</summary>
    public Vector3 Normal { get; }
}

/// <summary>Receives the events of the last steps from <see cref="PhysicsWorld.DrainEvents"/>.</summary>
public interface IPhysicsEventHandler
{
    void OnTriggerEnter(PhysicsCollider trigger, PhysicsCollider other);
    void OnTriggerExit(PhysicsCollider trigger, PhysicsCollider other);
    void OnContactBegin(in ContactInfo contact);
    void OnContactEnd(PhysicsCollider a, PhysicsCollider b);
}

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerExit,
    ContactBegin,
    ContactEnd,
}

internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, PhysicsCollider a, PhysicsCollider b, float impulse = 0f,
        Vector3 point = default, Vector3 normal = default)
    {
        Kind = kind;
        A = a;
        B = b;
        Impulse = impulse;
        Point = point;
        Normal = normal;
    }

    public PhysicsEventKind Kind { get; }
    public PhysicsCollider A { get; }
    public PhysicsCollider B { get; }
    public float Impulse { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public PhysicsCollider? Collider;
    public readonly PhysicsBody? Body => Collider?.Body;
}
