using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Collections;

namespace Platform.Physics;

/// <summary>
/// The wheels' ray cast, cheaper than a general one: the solid colliders of static bodies (the road,
/// kerbs, walls) are tested first, boxes exactly by slabs instead of Jitter's iterative cast, and the
/// broad-phase tree is then searched only up to the nearest static hit and only for bodies that move.
/// Gives the same nearest hit as the general cast with the same filters.
/// </summary>
internal sealed class GroundQuery
{
    private readonly List<PhysicsCollider> _static = new(64);

    public int StaticCount => _static.Count;

    public void Add(PhysicsCollider collider)
    {
        if (collider.Body.IsStatic && !collider.IsTrigger && collider.JShape != null && ByReference.IndexOf(_static, collider) < 0) _static.Add(collider);
    }

    public void Remove(PhysicsCollider collider) => ByReference.Remove(_static, collider);

    /// <summary>Room for <paramref name="count"/> more static colliders (readied hidden ones, shown mid-level).</summary>
    public void MakeRoom(int count) => _static.EnsureCapacity(_static.Count + count);

    /// <summary>Nearest static hit within <paramref name="maxLambda"/> (rays starting inside report 0 and no normal).</summary>
    // PERF: per wheel per substep; a slab test on each static box, no allocation.
    public bool CastStatic(JVector origin, JVector direction, float maxLambda, Jitter2.Dynamics.RigidBody? ignore,
        out RigidBodyShape? shape, out JVector normal, out float lambda)
    {
        shape = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        var found = false;
        for (var i = 0; i < _static.Count; i++)
        {
            var s = _static[i].JShape;
            if (s == null || s.RigidBody == ignore) continue;
            if (!SegmentTouches(s.WorldBoundingBox, origin, direction, lambda)) continue;
            if (!Cast(s, origin, direction, out var n, out var l) || l > lambda) continue;
            found = true;
            shape = s;
            normal = n;
            lambda = l;
        }
        return found;
    }

    private static bool Cast(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (shape is TransformedShape { OriginalShape: BoxShape box } transformed)
            return CastBox(transformed, box, origin, direction, out normal, out lambda);
        return ((IRayCastable)shape).RayCast(origin, direction, out normal, out lambda);
    }

    /// <summary>Ray against an oriented box by slabs, in the box's own frame.</summary>
    private static bool CastBox(TransformedShape shape, BoxShape box, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var basis = shape.Transformation;
        var o = JVector.TransposedTransform(JVector.ConjugatedTransform(origin - body.Position, orientation) - shape.Translation, basis).ToN();
        var d = JVector.TransposedTransform(JVector.ConjugatedTransform(direction, orientation), basis).ToN();
        var h = box.Size.ToN() * 0.5f;

        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                axis = a;
                sign = s;
            }
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        if (leave < 0f) return false;
        // Starting inside: a hit at once with no normal, as Jitter reports it.
        if (enter <= 0f || axis < 0) return true;
        lambda = enter;
        var local = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        normal = JVector.Transform(JVector.Transform(local, basis), orientation);
        return true;
    }

    private static bool SegmentTouches(in JBoundingBox box, in JVector origin, in JVector direction, float length)
    {
        var enter = 0f;
        var leave = length;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref leave)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref leave)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref leave);
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        leave = MathF.Min(leave, t2);
        return enter <= leave;
    }
}
