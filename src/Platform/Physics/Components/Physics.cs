using System.Numerics;

namespace Platform.Physics;

/// <summary>Static access to the running engine's physics.</summary>
public static class Physics
{
    private static PhysicsSystem S => Engine.Current.GetOrAddSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => S.World.Gravity;
        set => S.World.Gravity = value;
    }

    /// <summary>Casts a ray against every solid collider (triggers ignored), optionally skipping one body.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, Rigidbody? ignore = null) =>
        S.Raycast(origin, direction, out hit, maxDistance, ignore);
}
