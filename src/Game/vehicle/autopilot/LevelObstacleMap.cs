using Platform.Physics;

/// <summary>
/// Rasterises the level as it stands into an <see cref="OccupancyGrid"/>: every solid collider that
/// a car could touch (walls, containers, cones, closed booms, parked cars) and the triggers of moving
/// obstacles. The ground, painted markings, other triggers and the car itself are left out.
/// </summary>
public static class LevelObstacleMap
{
    /// <summary>Grid cell size, m.</summary>
    public const float CellSize = 0.1f;

    /// <summary>Free road kept around everything the level holds before the grid's edge counts as a wall, m.</summary>
    public const float BorderMargin = 6f;

    /// <summary>Colliders lower than this (painted lines) or starting above <see cref="OverheadHeight"/> cannot be hit.</summary>
    public const float MinHeight = 0.04f;
    public const float OverheadHeight = 1.6f;

    /// <summary>Largest grid side, m, so a stray far object cannot make the grid huge.</summary>
    public const float MaxSide = 400f;

    /// <summary>Builds the map; <paramref name="reuse"/> is filled again instead when it covers the same rectangle.</summary>
    public static OccupancyGrid Build(Engine engine, Transform car, ReadOnlySpan<Vector2> mustInclude, Func<Collider, bool>? leaveOut = null, OccupancyGrid? reuse = null)
    {
        var colliders = new List<Collider>();
        engine.FindObjectsOfType(colliders);
        var shapes = new List<Vector2[]>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var carRoot = car.Root;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var go = c.GameObject;
            if (go.CompareTag(CollissionsManager.GROUND)) continue;
            if (c.IsTrigger && !go.CompareTag(CollissionsManager.MOVEABLE_BARRIER)) continue;
            if (go.Transform == carRoot || go.Transform.IsChildOf(carRoot)) continue;
            if (leaveOut != null && leaveOut(c)) continue;
            var hull = Footprint(c);
            if (hull == null) continue;
            foreach (var p in hull)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            shapes.Add(hull);
        }
        var carPos = new Vector2(car.Position.X, car.Position.Z);
        min = Vector2.Min(min, carPos);
        max = Vector2.Max(max, carPos);
        foreach (var p in mustInclude)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        min -= new Vector2(BorderMargin);
        max += new Vector2(BorderMargin);
        // Keep the grid around the car when something lies very far away.
        min = Vector2.Max(min, carPos - new Vector2(MaxSide / 2f));
        max = Vector2.Min(max, carPos + new Vector2(MaxSide / 2f));

        OccupancyGrid grid;
        if (reuse != null && reuse.Matches(min.X, min.Y, max.X, max.Y, CellSize))
        {
            grid = reuse;
            grid.Clear();
        }
        else
        {
            grid = new OccupancyGrid(min.X, min.Y, max.X, max.Y, CellSize);
        }
        foreach (var hull in shapes) grid.CoverConvex(hull);
        return grid;
    }

    /// <summary>The collider's outline seen from above (a convex polygon), or null when a car cannot hit it.</summary>
    public static Vector2[]? Footprint(Collider c)
    {
        var t = c.Transform;
        var points = new List<Vector3>();
        switch (c)
        {
            case BoxCollider box:
                var h = box.Size / 2f;
                for (var i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                    points.Add(t.TransformPoint(box.Center + corner));
                }
                break;
            case SphereCollider sphere:
                Ring(points, t.TransformPoint(sphere.Center), sphere.Radius * MaxScale(t), 0f);
                break;
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                var half = MathF.Max(0f, capsule.Height / 2f - capsule.Radius);
                var r = capsule.Radius * MaxScale(t);
                Ring(points, t.TransformPoint(capsule.Center + axis * half), r, r);
                Ring(points, t.TransformPoint(capsule.Center - axis * half), r, r);
                break;
            case ConvexCollider hull:
                foreach (var p in hull.Points) points.Add(t.TransformPoint(hull.Center + p));
                break;
            default:
                return null;
        }
        if (points.Count < 3) return null;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in points)
        {
            lo = MathF.Min(lo, p.Y);
            hi = MathF.Max(hi, p.Y);
        }
        if (hi < MinHeight || lo > OverheadHeight) return null;
        var flat = new Vector2[points.Count];
        for (var i = 0; i < flat.Length; i++) flat[i] = new Vector2(points[i].X, points[i].Z);
        return ConvexHull(flat);
    }

    private static void Ring(List<Vector3> points, Vector3 center, float radius, float height)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            // Circumscribed polygon: its edges stay outside the circle.
            var r = radius / MathF.Cos(MathF.PI / 12f);
            points.Add(center + new Vector3(MathF.Cos(a) * r, -height, MathF.Sin(a) * r));
            points.Add(center + new Vector3(MathF.Cos(a) * r, height, MathF.Sin(a) * r));
        }
    }

    private static float MaxScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <summary>Andrew's monotone chain; counter-clockwise, no repeated points.</summary>
    public static Vector2[] ConvexHull(Vector2[] pts)
    {
        Array.Sort(pts, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        Array.Resize(ref hull, Math.Max(1, k - 1));
        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
