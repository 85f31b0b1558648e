/// <summary>
/// Analytic shortest-ish paths between two poses for a car that drives forwards and backwards on
/// circles of a fixed radius and straight lines (the curve-straight-curve and three-curve words of
/// Reeds and Shepp, with their time-flipped, mirrored and backward forms). Each candidate is checked
/// by driving it to its end, so a word that does not land on the goal is never returned.
/// </summary>
public static class ReedsShepp
{
    /// <summary>One piece of a path: a curvature sign (+1 right, -1 left, 0 straight) and a signed length in metres.</summary>
    public readonly record struct Segment(int Turn, float Length);

    /// <summary>At most three pieces; <see cref="Count"/> of them are used.</summary>
    public struct Path
    {
        public Segment A, B, C;
        public int Count;
        public float Length;

        public readonly Segment this[int i] => i == 0 ? A : i == 1 ? B : C;
    }

    private const float EndTolerance = 0.05f;
    private const float YawTolerance = 0.02f;

    /// <summary>Path cost as the planner weighs it: reverse metres cost more, each change of direction costs a fixed amount.</summary>
    public static float Cost(in Path path, float reverseWeight, float cuspPenalty)
    {
        var cost = 0f;
        var lastSign = 0;
        for (var i = 0; i < path.Count; i++)
        {
            var s = path[i];
            var sign = MathF.Sign(s.Length);
            if (sign == 0) continue;
            cost += MathF.Abs(s.Length) * (sign < 0 ? reverseWeight : 1f);
            if (lastSign != 0 && sign != lastSign) cost += cuspPenalty;
            lastSign = sign;
        }
        return cost;
    }

    /// <summary>The cheapest candidate from <paramref name="from"/> to <paramref name="to"/> on circles of <paramref name="radius"/>; false when none lands.</summary>
    public static bool TryShortest(PlanPose from, PlanPose to, float radius, float reverseWeight, float cuspPenalty, out Path best)
    {
        // The goal in the start's frame, scaled to a unit radius: x ahead, y to the right, phi turned right.
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var sin = MathF.Sin(from.Yaw);
        var cos = MathF.Cos(from.Yaw);
        var x = (dx * sin + dz * cos) / radius;
        var y = (dx * cos - dz * sin) / radius;
        var phi = PlanPose.AngleDelta(0f, to.Yaw - from.Yaw);

        best = default;
        var bestCost = float.MaxValue;
        for (var word = 0; word < 16; word++)
        {
            if (!TryWord(word, x, y, phi, out var turns, out var t, out var u, out var v)) continue;
            var path = new Path
            {
                A = new Segment(turns.A, t * radius),
                B = new Segment(turns.B, u * radius),
                C = new Segment(turns.C, v * radius),
                Count = 3,
                Length = (MathF.Abs(t) + MathF.Abs(u) + MathF.Abs(v)) * radius,
            };
            var cost = Cost(path, reverseWeight, cuspPenalty);
            if (cost >= bestCost) continue;
            if (!Lands(from, to, path, radius)) continue;
            best = path;
            bestCost = cost;
        }
        return bestCost < float.MaxValue;
    }

    /// <summary>Drives <paramref name="path"/> from <paramref name="from"/>: the pose after <paramref name="distance"/> metres along it.</summary>
    public static PlanPose Sample(PlanPose from, in Path path, float radius, float distance)
    {
        var pose = from;
        for (var i = 0; i < path.Count; i++)
        {
            var s = path[i];
            var len = MathF.Abs(s.Length);
            var take = MathF.Min(len, distance);
            pose = pose.Advance(MathF.Sign(s.Length) * take, s.Turn / radius);
            distance -= take;
            if (distance <= 0f) break;
        }
        return pose;
    }

    private static bool Lands(PlanPose from, PlanPose to, in Path path, float radius)
    {
        var end = Sample(from, path, radius, float.MaxValue);
        return PlanPose.Distance(end, to) < EndTolerance && MathF.Abs(PlanPose.AngleDelta(end.Yaw, to.Yaw)) < YawTolerance;
    }

    private readonly record struct Turns(int A, int B, int C);

    // Words 0-7: curve-straight-curve; 8-15: three curves. Within each group: plain, time-flipped,
    // mirrored, both; the three-curve group repeats that for the word driven backwards.
    private static bool TryWord(int word, float x, float y, float phi, out Turns turns, out float t, out float u, out float v)
    {
        var flip = (word & 1) != 0;
        var mirror = (word & 2) != 0;
        var xs = flip ? -x : x;
        var ys = mirror ? -y : y;
        var ps = flip ^ mirror ? -phi : phi;
        var m = mirror ? -1 : 1;
        bool ok;
        t = u = v = 0f;
        if (word < 4)
        {
            ok = CurveStraightSame(xs, ys, ps, out t, out u, out v);
            turns = new Turns(m, 0, m);
        }
        else if (word < 8)
        {
            ok = CurveStraightOpposite(xs, ys, ps, out t, out u, out v);
            turns = new Turns(m, 0, -m);
        }
        else if (word < 12)
        {
            ok = ThreeCurves(xs, ys, ps, out t, out u, out v);
            turns = new Turns(m, -m, m);
        }
        else
        {
            // The same word driven backwards: solve for the goal seen from its own end.
            var xb = x * MathF.Cos(phi) + y * MathF.Sin(phi);
            var yb = x * MathF.Sin(phi) - y * MathF.Cos(phi);
            xs = flip ? -xb : xb;
            ys = mirror ? -yb : yb;
            ok = ThreeCurves(xs, ys, ps, out var t0, out u, out var v0);
            t = v0;
            v = t0;
            turns = new Turns(m, -m, m);
        }
        if (flip)
        {
            t = -t;
            u = -u;
            v = -v;
        }
        return ok;
    }

    private static float Mod2Pi(float a) => PlanPose.AngleDelta(0f, a);

    private static void Polar(float x, float y, out float r, out float theta)
    {
        r = MathF.Sqrt(x * x + y * y);
        theta = MathF.Atan2(y, x);
    }

    // Turn one way, straight, the same way again (all forwards).
    private static bool CurveStraightSame(float x, float y, float phi, out float t, out float u, out float v)
    {
        Polar(x - MathF.Sin(phi), y - 1f + MathF.Cos(phi), out u, out t);
        v = Mod2Pi(phi - t);
        return t >= -1e-4f && v >= -1e-4f;
    }

    // Turn one way, straight, then the other way (all forwards).
    private static bool CurveStraightOpposite(float x, float y, float phi, out float t, out float u, out float v)
    {
        Polar(x + MathF.Sin(phi), y - 1f - MathF.Cos(phi), out var r, out var theta);
        t = u = v = 0f;
        var r2 = r * r;
        if (r2 < 4f) return false;
        u = MathF.Sqrt(r2 - 4f);
        var a = MathF.Atan2(2f, u);
        t = Mod2Pi(theta + a);
        v = Mod2Pi(t - phi);
        return t >= -1e-4f && v >= -1e-4f;
    }

    // Forwards on one circle, backwards on the other, forwards on the first again.
    private static bool ThreeCurves(float x, float y, float phi, out float t, out float u, out float v)
    {
        var xi = x - MathF.Sin(phi);
        var eta = y - 1f + MathF.Cos(phi);
        Polar(xi, eta, out var r, out var theta);
        t = u = v = 0f;
        if (r > 4f) return false;
        u = -2f * MathF.Asin(0.25f * r);
        t = Mod2Pi(theta + 0.5f * u + MathF.PI);
        v = Mod2Pi(phi - t + u);
        return t >= -1e-4f && u <= 1e-4f;
    }
}
