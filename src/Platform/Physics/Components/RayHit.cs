/*
 * Holds a ray's contact values; the body and transform are read through the collider and are null
 * without one.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
