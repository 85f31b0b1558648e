using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The volume a perspective camera sees, as six inward-facing planes in world space. Boxes wholly
/// outside any plane are not drawn for that camera.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;

    public Frustum(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float verticalFovDegrees, float aspect, float near, float far)
    {
        var tanV = MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        var tanH = tanV * aspect;
        _near = Plane(forward, position + forward * near);
        _far = Plane(-forward, position + forward * far);
        _left = Plane(Vector3.Normalize(right + forward * tanH), position);
        _right = Plane(Vector3.Normalize(-right + forward * tanH), position);
        _bottom = Plane(Vector3.Normalize(up + forward * tanV), position);
        _top = Plane(Vector3.Normalize(-up + forward * tanV), position);
    }

    /// <summary>The frustum of <paramref name="camera"/> drawn with this width-to-height ratio.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new Frustum(t.Position, t.Forward, t.Up, t.Right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    // PERF: six dot products per box, no branches beyond the early out.
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_near, c, e) && Inside(_far, c, e) && Inside(_left, c, e) && Inside(_right, c, e)
            && Inside(_bottom, c, e) && Inside(_top, c, e);
    }

    private static Vector4 Plane(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, c) + p.W + reach >= 0f;
    }
}
