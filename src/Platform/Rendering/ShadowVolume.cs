using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The box a directional light's shadow map covers: the sphere around what the main camera sees up to
/// a shadow distance, seen along the light. A sphere keeps the map's size fixed as the
/// camera turns, and its centre is snapped to whole texels so shadow edges do not crawl.
/// </summary>
public readonly struct ShadowVolume
{
    /// <summary>Metres behind the covered sphere (towards the light) whose objects still cast into it.</summary>
    public const float CasterReach = 60f;

    public ShadowVolume(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward, float verticalFovDegrees,
        float aspect, float near, float distance, int mapSize)
        : this(lightDirection, FitCentre(cameraPosition, cameraForward, verticalFovDegrees, aspect, near, distance, out var radius),
            radius, mapSize)
    {
    }

    /// <summary>A volume of half side <paramref name="radius"/> (rounded up to whole metres) around <paramref name="centre"/>, snapped to whole texels.</summary>
    public ShadowVolume(Vector3 lightDirection, Vector3 centre, float radius, int mapSize)
    {
        var dir = Vector3.Normalize(lightDirection);
        Direction = dir;
        var reference = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Right = Vector3.Normalize(Vector3.Cross(reference, dir));
        Up = Vector3.Cross(dir, Right);
        Radius = MathF.Ceiling(radius);
        var texel = 2f * Radius / mapSize;
        var x = MathF.Round(Vector3.Dot(centre, Right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(centre, Up) / texel) * texel;
        Center = Right * x + Up * y + dir * Vector3.Dot(centre, dir);
    }

    /// <summary>
    /// Centre and radius of the smallest sphere around the camera's frustum slice from <paramref name="near"/>
    /// to <paramref name="distance"/> (it is symmetric about the view axis).
    /// </summary>
    public static Vector3 FitCentre(Vector3 cameraPosition, Vector3 cameraForward, float verticalFovDegrees, float aspect, float near,
        float distance, out float radius)
    {
        var far = MathF.Max(distance, near + 0.01f);
        var tanV = MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        var k2 = tanV * tanV * (1f + aspect * aspect);
        var z = MathF.Min(far, 0.5f * (near + far) * (1f + k2));
        radius = MathF.Max(Corner(z, far, k2), Corner(z, near, k2));
        return cameraPosition + Vector3.Normalize(cameraForward) * z;
    }

    public Vector3 Direction { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    /// <summary>Centre of the covered sphere, snapped to the map's texel grid.</summary>
    public Vector3 Center { get; }

    /// <summary>Half the side of the map's square, in metres.</summary>
    public float Radius { get; }

    /// <summary>Where the light's camera sits: behind the sphere and the casters that reach into it.</summary>
    public Vector3 Eye => Center - Direction * (Radius + CasterReach);

    /// <summary>Near and far planes of the light's camera, measured from <see cref="Eye"/>.</summary>
    public float NearPlane => 0.5f;
    public float FarPlane => 2f * Radius + CasterReach;

    /// <summary>
    /// True when a box reaches into the light's view of the map: it can throw a shadow into the covered
    /// sphere, and only such a box can have a shadow fall on it.
    /// </summary>
    public bool Casts(in Bounds box)
    {
        var d = box.Center - Center;
        var e = box.Extents;
        if (MathF.Abs(Vector3.Dot(d, Right)) > Radius + Reach(Right, e)) return false;
        if (MathF.Abs(Vector3.Dot(d, Up)) > Radius + Reach(Up, e)) return false;
        var along = Vector3.Dot(d, Direction);
        var depth = Reach(Direction, e);
        return along - depth <= Radius && along + depth >= -(Radius + CasterReach);
    }

    private static float Reach(Vector3 axis, Vector3 e) => MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;

    private static float Corner(float centre, float at, float k2)
    {
        var dz = at - centre;
        return MathF.Sqrt(dz * dz + at * at * k2);
    }
}
