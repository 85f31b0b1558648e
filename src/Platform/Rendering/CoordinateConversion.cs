using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// From the game's left-handed world (X right, Y up, Z forward) to the right-handed frame OpenGL and
/// raylib use (X right, Y up, Z towards the viewer): mirror Z. Points and directions map
/// (x, y, z) → (x, y, −z); a model matrix M (row-vector, System.Numerics) becomes M·S with
/// S = diag(1, 1, −1), so meshes keep their left-handed local data and the mirror happens last. The
/// mirror turns every triangle's winding round, so the backend uploads indices in reverse order
/// to keep front faces counter-clockwise for OpenGL's culling. The image is the same as the game's.
/// </summary>
public static class CoordinateConversion
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An object's model matrix in the right-handed world (row-vector convention).</summary>
    public static Matrix4x4 ModelToRightHanded(Matrix4x4 localToWorld) => localToWorld * MirrorZ;

    /// <summary>
    /// The right-handed view matrix (row-vector) of a camera at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> in the game's world: the camera looks down −Z of its view space.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var eye = ToRightHanded(position);
        var forward = ToRightHanded(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToRightHanded(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }
}
