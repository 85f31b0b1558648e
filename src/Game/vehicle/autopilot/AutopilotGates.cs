using Platform.Physics;

/// <summary>
/// The level's boom barriers as the autopilot treats them: planned through (a boom opens for a car
/// that waits at it, or at its traffic light's green), and at drive time a closed boom across the
/// path ahead is a stop line the car waits at until the boom is up.
/// </summary>
public sealed class AutopilotGates
{
    /// <summary>The car stops this far short of where its discs would reach a closed boom, m.</summary>
    public const float StopShort = 1.0f;

    private readonly List<BarrierTriggerObj> _found = new();
    private readonly List<Gate> _gates = new();
    private readonly HashSet<BarrierTriggerObj> _passed = new();

    private sealed class Gate
    {
        public required BarrierTriggerObj Barrier;
        public required Transform Boom;
        public required Transform Arm;
        public Vector2 A, B;
        public int PathIndex = -1;
    }

    public int Count => _gates.Count;

    /// <summary>Finds the shown barriers and where each boom lies when closed.</summary>
    public void Refresh(Engine engine)
    {
        _gates.Clear();
        engine.FindObjectsOfType(_found);
        foreach (var barrier in _found)
        {
            if (!barrier.IsActiveAndEnabled) continue;
            var boom = barrier.Transform.Find("Boom");
            var arm = boom?.GameObject.GetComponentInChildren<BoxCollider>();
            if (boom == null || arm == null) continue;
            // The closed boom: the arm's box turned back level, in the barrier's own frame.
            var local = boom.LocalPosition + arm.Transform.LocalPosition;
            var half = arm.Size.X / 2f;
            var a = barrier.Transform.TransformPoint(local + new Vector3(arm.Center.X - half, 0f, 0f));
            var b = barrier.Transform.TransformPoint(local + new Vector3(arm.Center.X + half, 0f, 0f));
            _gates.Add(new Gate { Barrier = barrier, Boom = boom, Arm = arm.Transform, A = new Vector2(a.X, a.Z), B = new Vector2(b.X, b.Z) });
        }
    }

    /// <summary>True for colliders of a boom (left out of the planner's map).</summary>
    public bool IsBoom(Collider c)
    {
        foreach (var g in _gates)
            if (c.Transform == g.Boom || c.Transform.IsChildOf(g.Boom)) return true;
        return false;
    }

    /// <summary>Marks, for each boom, the first point of the path where the car would reach it.</summary>
    public void Locate(PlannedPath path, CarShape car)
    {
        foreach (var g in _gates)
        {
            g.PathIndex = -1;
            var reach = car.DiscRadius + 0.25f;
            for (var i = 0; i < path.Points.Count && g.PathIndex < 0; i++)
            {
                var p = path.Points[i];
                var pose = new PlanPose(p.X, p.Z, p.Yaw);
                foreach (var o in car.DiscOffsets)
                {
                    var c = new Vector2(pose.X + pose.HeadingX * o, pose.Z + pose.HeadingZ * o);
                    if (SegmentDistance(c, g.A, g.B) >= reach) continue;
                    g.PathIndex = i;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The path index the car must stop at for the nearest closed boom ahead of <paramref name="from"/>
    /// (up to <paramref name="end"/>), or -1 when none bars the way. PERF: no allocation.
    /// </summary>
    public int StopIndex(int from, int end)
    {
        var stop = -1;
        var shortBy = (int)MathF.Ceiling(StopShort / PlannedPath.Spacing);
        foreach (var g in _gates)
        {
            if (g.PathIndex < 0 || g.PathIndex <= from - shortBy || g.PathIndex > end + shortBy || !IsDown(g)) continue;
            var s = Math.Max(from, g.PathIndex - shortBy);
            if (stop < 0 || s < stop) stop = s;
        }
        return stop;
    }

    /// <summary>The nearest barrier the car has not been through yet, whose far side is the next goal when nothing else is shown.</summary>
    public BarrierTriggerObj? NextUnpassed(Vector3 car)
    {
        BarrierTriggerObj? best = null;
        var bestD = float.MaxValue;
        foreach (var g in _gates)
        {
            if (_passed.Contains(g.Barrier) || g.Barrier._ExitCollider == null) continue;
            var d = Vector3.DistanceSquared(g.Barrier.Transform.Position, car);
            if (d >= bestD) continue;
            bestD = d;
            best = g.Barrier;
        }
        return best;
    }

    public void MarkPassed(BarrierTriggerObj barrier) => _passed.Add(barrier);

    private static bool IsDown(Gate g) => MathF.Abs(g.Arm.Right.Y) < 0.5f;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
