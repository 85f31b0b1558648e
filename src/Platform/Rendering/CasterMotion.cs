using System.Numerics;

namespace Platform.Rendering;

/// <summary>Whether a shadow caster has moved enough since a map was drawn to change that map.</summary>
public static class CasterMotion
{
    /// <summary>
    /// Largest change of any world-matrix element still taken as standing (metres, for the position):
    /// a tenth of a millimetre, far below a shadow-map texel (a few centimetres). A car at rest on its
    /// springs trembles by less than that every step; compared exactly, its shadow was drawn every frame.
    /// </summary>
    public const float Tolerance = 1e-4f;

    /// <summary>True when any element of <paramref name="now"/> differs from <paramref name="then"/> by more than <see cref="Tolerance"/> (or is not a number).</summary>
    // PERF: once a frame per caster; no allocation.
    public static bool Moved(in Matrix4x4 then, in Matrix4x4 now) =>
        Differs(new Vector4(then.M11, then.M12, then.M13, then.M14), new Vector4(now.M11, now.M12, now.M13, now.M14))
        || Differs(new Vector4(then.M21, then.M22, then.M23, then.M24), new Vector4(now.M21, now.M22, now.M23, now.M24))
        || Differs(new Vector4(then.M31, then.M32, then.M33, then.M34), new Vector4(now.M31, now.M32, now.M33, now.M34))
        || Differs(new Vector4(then.M41, then.M42, then.M43, then.M44), new Vector4(now.M41, now.M42, now.M43, now.M44));

    private static bool Differs(Vector4 a, Vector4 b)
    {
        var d = Vector4.Abs(a - b);
        // Written so that a NaN counts as moved.
        return !(d.X <= Tolerance && d.Y <= Tolerance && d.Z <= Tolerance && d.W <= Tolerance);
    }
}
