using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A contact as one side sees it: the other collider, the contact's total impulse and where it happened.
/// The engine reuses these objects: read them inside the handler, keep no reference.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Total impulse of the contact over the step (N·s), pointing towards the receiving side.</summary>
    public Vector3 Impulse { get; internal set; }

    public float ImpulseMagnitude => Impulse.Length();
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider towards the receiving side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the receiving side relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
