using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Turns an object's world matrix about its own up (Y) axis so that its local +Z side points at a
/// viewer, as far as a turn about that axis can: how a flat stand-in of a round body is drawn
/// (<see cref="Mesh.FacesViewer"/>). An upright cone's stand-in turns to face the camera; a lying
/// one rolls about its axis.
/// </summary>
public static class AxialBillboard
{
    // PERF: once per far object and pass; a few dot products and no trigonometry.
    public static Matrix4x4 TurnToward(in Matrix4x4 world, Vector3 viewer)
    {
        var right = new Vector3(world.M11, world.M12, world.M13);
        var forward = new Vector3(world.M31, world.M32, world.M33);
        var toViewer = viewer - world.Translation;
        // The viewer in the object's own X and Z (its axes may be scaled).
        var x = Vector3.Dot(toViewer, right) / MathF.Max(right.LengthSquared(), 1e-12f);
        var z = Vector3.Dot(toViewer, forward) / MathF.Max(forward.LengthSquared(), 1e-12f);
        var length = MathF.Sqrt(x * x + z * z);
        if (length < 1e-6f) return world;
        var sin = x / length;
        var cos = z / length;
        // A turn about Y taking +Z to (sin, 0, cos), applied before the object's own matrix.
        var turn = new Matrix4x4(cos, 0f, -sin, 0f, 0f, 1f, 0f, 0f, sin, 0f, cos, 0f, 0f, 0f, 0f, 1f);
        return turn * world;
    }
}
