/*
 * Names the kinds of collision shape, numbered from 0 in order.
 */
namespace Platform.Physics;

public enum ColliderShape
{
    Box,
    Sphere,
    Capsule,
    ConvexHull,
}
