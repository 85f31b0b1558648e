/// <summary>
/// Hybrid A*: a search over continuous car poses on the bicycle model, forwards and backwards,
/// binned by cell and heading, guided by an obstacle-aware grid distance and the obstacle-free
/// curve-and-straight distance, finishing with an analytic curve-and-straight shot once one is
/// collision-free. Sized once per level; a search that runs out of its budget reports no path.
/// </summary>
public sealed class HybridAStar
{
    /// <summary>Arc length of one expansion, m.</summary>
    public float StepLength { get; init; } = 0.8f;

    /// <summary>Closed-set cell size, m, and heading bins per turn.</summary>
    public float BinSize { get; init; } = 0.5f;
    /// <summary>
    /// At 72 bins a turn, each bin spans 5 degrees of heading.
    /// </summary>
    public int YawBins { get; init; } = 72;

    /// <summary>Extra cost per metre driven backwards (×), per change of direction (m) and per change of steering (m per full lock).</summary>
    public float ReverseWeight { get; init; } = 1.6f;
    public float CuspPenalty { get; init; } = 3f;
    public float SteerChangePenalty { get; init; } = 0.4f;

    /// <summary>Room a path likes to keep beyond the safety margin (m), and the cost per metre driven with none of it.</summary>
    public float PreferredSlack { get; init; } = 0.7f;
    /// <summary>
    /// The charge fades linearly to nothing at PreferredSlack. A 0.8 m step with 0.35 m of slack
    /// pays 0.8 × 2.5 × 0.5 = 1.0 extra.
    /// </summary>
    public float TightCost { get; init; } = 2.5f;

    /// <summary>Inflates the heuristic: faster searches, slightly longer paths.</summary>
    public float HeuristicWeight { get; init; } = 1.4f;

    /// <summary>Expansions before the search gives up.</summary>
    public int MaxExpansions { get; init; } = 60000;

    /// <summary>
    /// Nodes store an index into this table, not the fraction itself. Index 2 must stay the
    /// straight-ahead entry, because Plan gives the root that index.
    /// </summary>
    private static readonly float[] SteerFractions = { -1f, -0.5f, 0f, 0.5f, 1f };

    private readonly OccupancyGrid _grid;
    private readonly CarShape _car;
    private readonly int _binsX, _binsZ;
    /// <summary>
    /// Cheapest cost so far at which a node was queued in each cell-and-heading bin; float.MaxValue
    /// means none yet.
    /// </summary>
    private readonly float[] _binCost;
    /// <summary>
    /// Distance to the goal per BinSize cell, refilled for each plan; infinity marks cells the goal
    /// cannot be reached from.
    /// </summary>
    private readonly float[] _holonomic;
    /// <summary>
    /// PriorityQueue cannot lower a queued priority, so a better node is queued beside the old one
    /// and the outdated entry is skipped when it comes out.
    /// </summary>
    private readonly PriorityQueue<int, float> _open = new();
    private readonly PriorityQueue<int, float> _dijkstra = new();
    /// <summary>
    /// The node store is a set of parallel arrays indexed by node id, with _count entries in use.
    /// They must keep equal lengths, and a parent always has a lower id than its child.
    /// </summary>
    private PlanPose[] _pose = new PlanPose[4096];
    private float[] _g = new float[4096];
    private int[] _parent = new int[4096];
    private sbyte[] _dir = new sbyte[4096];
    private sbyte[] _steer = new sbyte[4096];
    private float[] _travel = new float[4096];
    private int _count;
    /// <summary>
    /// Zero when the start pose fits, otherwise the negative slack it starts with; it sets how
    /// tight an escaping step may be.
    /// </summary>
    private float _startSlack;

    /// <summary>A car that starts closer to something than its margin may move this far (m) without getting any closer, to get clear.</summary>
    public float EscapeLength { get; init; } = 3f;

    public int Expansions { get; private set; }

    public OccupancyGrid Grid => _grid;
    public CarShape Car => _car;

    public HybridAStar(OccupancyGrid grid, CarShape car)
    {
        _grid = grid;
        _car = car;
        // Rounding up keeps a partly covered last cell: a 20.3 m side at 0.5 m gives 41 bins.
        _binsX = Math.Max(1, (int)MathF.Ceiling(grid.Width * grid.CellSize / BinSize));
        _binsZ = Math.Max(1, (int)MathF.Ceiling(grid.Height * grid.CellSize / BinSize));
        _binCost = new float[_binsX * _binsZ * YawBins];
        _holonomic = new float[_binsX * _binsZ];
    }

    /// <summary>Plans from <paramref name="start"/> to <paramref name="goal"/>; null when there is no path within the budget.</summary>
    public PlannedPath? Plan(PlanPose start, PlanGoal goal)
    {
        // The buffers are shared between calls and reset here, so one instance can run only one
        // plan at a time. FillHolonomic has to come before the first Heuristic call, which reads
        // its result.
        Expansions = 0;
        _count = 0;
        _open.Clear();
        Array.Fill(_binCost, float.MaxValue);
        FillHolonomic(goal);

        var h0 = Heuristic(start, goal);
        // Infinity means the start lies off the grid or no gap wide enough connects it to the
        // goal, so searching would be pointless.
        if (float.IsPositiveInfinity(h0)) return null;
        _startSlack = MathF.Min(0f, _car.Slack(_grid, start));
        // The root has parent -1, which ends the walk in Build and exempts the first move from the
        // cusp penalty. It counts as facing forwards with straight wheels.
        var root = AddNode(start, 0f, -1, 1, 2);
        if (_car.Fits(_grid, start) && TryFinish(root, goal, out var done)) return done;
        _open.Enqueue(root, h0);

        while (_open.TryDequeue(out var node, out _))
        {
            var pose = _pose[node];
            var bin = Bin(pose);
            // A cheaper node has claimed this bin since this one was queued, so expanding it would
            // only repeat work.
            if (bin >= 0 && _g[node] > _binCost[bin] + 1e-4f) continue;
            if (++Expansions > MaxExpansions) return null;

            if (Arrived(pose, goal)) return Build(node, null, default);
            var hHere = HolonomicAt(pose);
            // A shot is costly to test, so far from the goal only every tenth expansion tries one,
            // while within 12 m of grid distance each does. The first shot that fits ends the
            // search, so the path need not be the cheapest one.
            if ((hHere < 12f || Expansions % 10 == 0) && TryFinish(node, goal, out var path)) return path;

            for (var d = 0; d < 2; d++)
            {
                var dir = d == 0 ? 1 : -1;
                for (var s = 0; s < SteerFractions.Length; s++)
                {
                    var curvature = SteerFractions[s] * _car.MaxCurvature;
                    var child = pose.Advance(dir * StepLength, curvature);
                    // The step is checked halfway and at its end, and the tighter of the two
                    // counts.
                    var slack = MathF.Min(_car.Slack(_grid, pose.Advance(dir * StepLength * 0.5f, curvature)), _car.Slack(_grid, child));
                    var travel = _travel[node] + StepLength;
                    // Touching steps pass only near the start and only if they are no more than
                    // 0.02 m tighter than the start was. With a start slack of -0.2 m, steps down
                    // to -0.22 m pass; at 0.8 m each, the first three fall within the 3 m
                    // allowance and the fourth (3.2 m) must be clear.
                    if (slack < 0f && (travel > EscapeLength || slack < _startSlack - 0.02f)) continue;
                    var cost = StepLength * (dir < 0 ? ReverseWeight : 1f);
                    // Squeezing past things is allowed but not liked: the car follows its path to within a few tens of centimetres.
                    if (slack < PreferredSlack) cost += StepLength * TightCost * (1f - slack / PreferredSlack);
                    if (node != root || _dir[node] != 0)
                    {
                        // Only nodes with a parent pay for a change of direction, so setting off
                        // in reverse costs no cusp.
                        if (dir != _dir[node] && _parent[node] >= 0) cost += CuspPenalty;
                        // Going from straight to full lock adds 0.4, and from one lock to the
                        // other 0.8.
                        cost += SteerChangePenalty * MathF.Abs(SteerFractions[s] - SteerFractions[_steer[node]]);
                    }
                    var g = _g[node] + cost;
                    var cb = Bin(child);
                    // Children off the grid, or no cheaper than what their bin already holds, are
                    // dropped before the dearer heuristic is worked out. Only the bookkeeping is
                    // binned: the node keeps its exact pose, so the path stays drivable.
                    if (cb < 0 || g >= _binCost[cb] - 1e-4f) continue;
                    var h = Heuristic(child, goal);
                    if (float.IsPositiveInfinity(h)) continue;
                    // Recorded on queueing rather than on expansion, so later, dearer children of
                    // the same bin are turned away at once.
                    _binCost[cb] = g;
                    var id = AddNode(child, g, node, dir, s);
                    _travel[id] = travel;
                    _open.Enqueue(id, g + HeuristicWeight * h);
                }
            }
        }
        return null;
    }

    private bool Arrived(PlanPose pose, PlanGoal goal)
    {
        // The region is tested against the body's centre, while goal poses are compared with the
        // node's rear-axle pose, to 0.08 m and 0.04 rad (about 2.3 degrees).
        if (goal.RegionContains(_car.CenterOf(pose))) return true;
        foreach (var p in goal.Poses)
        {
            if (PlanPose.Distance(pose, p) < 0.08f && MathF.Abs(PlanPose.AngleDelta(pose.Yaw, p.Yaw)) < 0.04f) return true;
        }
        return false;
    }

    /// <summary>
    /// Tries a direct curve to each goal pose and keeps the cheapest that is free of collisions. A
    /// goal with no poses gives false, leaving Arrived to end the search.
    /// </summary>
    private bool TryFinish(int node, PlanGoal goal, out PlannedPath? path)
    {
        path = null;
        var pose = _pose[node];
        var bestCost = float.MaxValue;
        ReedsShepp.Path best = default;
        foreach (var target in goal.Poses)
        {
            if (!ReedsShepp.TryShortest(pose, target, _car.TurningRadius, ReverseWeight, CuspPenalty, out var shot)) continue;
            var cost = ReedsShepp.Cost(shot, ReverseWeight, CuspPenalty);
            if (node != 0 || _parent[node] >= 0)
            {
                var firstSign = MathF.Sign(shot.A.Length != 0 ? shot.A.Length : shot.B.Length);
                // The shot's own cost knows nothing of how the car reached this node, so a shot
                // that sets off the other way pays for that cusp here.
                if (_parent[node] >= 0 && firstSign != _dir[node]) cost += CuspPenalty;
            }
            // The collision test comes last because it samples the whole curve; shots that cannot
            // beat the best are spared it.
            if (cost >= bestCost || !ShotFits(pose, shot)) continue;
            best = shot;
            bestCost = cost;
        }
        if (bestCost == float.MaxValue) return false;
        path = Build(node, pose, best);
        return true;
    }

    private bool ShotFits(PlanPose from, in ReedsShepp.Path shot)
    {
        var step = 0.2f;
        // Running one step past the length, with the sample clamped, makes sure the end pose is
        // tested: a 0.5 m shot is sampled at 0.2, 0.4 and 0.5 m.
        for (var s = step; s < shot.Length + step; s += step)
        {
            if (!_car.Fits(_grid, ReedsShepp.Sample(from, shot, _car.TurningRadius, MathF.Min(s, shot.Length)))) return false;
        }
        return true;
    }

    private PlannedPath Build(int node, PlanPose? shotFrom, in ReedsShepp.Path shot)
    {
        var chain = new List<int>();
        for (var n = node; n >= 0; n = _parent[n]) chain.Add(n);
        chain.Reverse();
        var path = new PlannedPath();
        var first = _pose[chain[0]];
        // The start point has no motion of its own, so it takes the direction of the first move:
        // the first step's, else that of the shot's first non-zero segment, else forwards.
        var firstDir = chain.Count > 1 ? _dir[chain[1]] : shot.Count > 0 ? Math.Sign(shot.A.Length != 0 ? shot.A.Length : shot.B.Length) : 1;
        path.Add(new PathPoint(first.X, first.Z, first.Yaw, firstDir == 0 ? 1 : firstDir));
        for (var k = 1; k < chain.Count; k++)
        {
            var n = chain[k];
            var from = _pose[chain[k - 1]];
            var curvature = SteerFractions[_steer[n]] * _car.MaxCurvature;
            var pieces = (int)MathF.Ceiling(StepLength / PlannedPath.Spacing);
            for (var i = 1; i <= pieces; i++)
            {
                // Each point is computed from the parent's pose rather than the previous point, so
                // rounding does not build up. Starting at i = 1 avoids repeating the joint between
                // steps.
                var p = from.Advance(_dir[n] * StepLength * i / pieces, curvature);
                path.Add(new PathPoint(p.X, p.Z, p.Yaw, _dir[n]));
            }
        }
        if (shotFrom is { } start && shot.Count > 0)
        {
            // Distance along the shot counts up regardless of gear; the sign of each segment only
            // sets the direction stored in its points.
            var travelled = 0f;
            for (var i = 0; i < shot.Count; i++)
            {
                var seg = shot[i];
                var len = MathF.Abs(seg.Length);
                if (len < 1e-4f) continue;
                var sign = MathF.Sign(seg.Length) > 0 ? 1 : -1;
                var pieces = Math.Max(1, (int)MathF.Ceiling(len / PlannedPath.Spacing));
                for (var k = 1; k <= pieces; k++)
                {
                    var p = ReedsShepp.Sample(start, shot, _car.TurningRadius, travelled + len * k / pieces);
                    path.Add(new PathPoint(p.X, p.Z, p.Yaw, sign));
                }
                travelled += len;
            }
        }
        path.Seal();
        return path;
    }

    private int AddNode(PlanPose pose, float g, int parent, int dir, int steer)
    {
        if (_count == _pose.Length)
        {
            // All six arrays must grow together, since one id indexes them all.
            var size = _pose.Length * 2;
            Array.Resize(ref _pose, size);
            Array.Resize(ref _g, size);
            Array.Resize(ref _parent, size);
            Array.Resize(ref _dir, size);
            Array.Resize(ref _steer, size);
            Array.Resize(ref _travel, size);
        }
        _pose[_count] = pose;
        _g[_count] = g;
        _parent[_count] = parent;
        _dir[_count] = (sbyte)dir;
        _steer[_count] = (sbyte)steer;
        // Slots are reused from plan to plan, so the old value must be cleared; Plan sets the real
        // distance for children afterwards.
        _travel[_count] = 0f;
        return _count++;
    }

    private int Bin(PlanPose pose)
    {
        var bx = (int)MathF.Floor((pose.X - _grid.OriginX) / BinSize);
        var bz = (int)MathF.Floor((pose.Z - _grid.OriginZ) / BinSize);
        if (bx < 0 || bz < 0 || bx >= _binsX || bz >= _binsZ) return -1;
        var turn = pose.Yaw / (2f * MathF.PI);
        // Wraps any heading into one turn: -90 degrees gives -0.25, then 0.75, which is bin 54. A
        // tiny negative heading can round up to exactly 1, hence the Min below.
        turn -= MathF.Floor(turn);
        var by = Math.Min(YawBins - 1, (int)(turn * YawBins));
        return (bz * _binsX + bx) * YawBins + by;
    }

    private float Heuristic(PlanPose pose, PlanGoal goal)
    {
        var grid = HolonomicAt(pose);
        if (float.IsPositiveInfinity(grid)) return grid;
        // Far from the goal the grid distance alone is enough guidance, which saves solving a
        // curve for each goal pose.
        if (grid > 15f) return grid;
        var analytic = float.MaxValue;
        foreach (var target in goal.Poses)
        {
            if (ReedsShepp.TryShortest(pose, target, _car.TurningRadius, ReverseWeight, CuspPenalty, out var shot))
                analytic = MathF.Min(analytic, ReedsShepp.Cost(shot, ReverseWeight, CuspPenalty));
        }
        // Any heading will do inside a region, so the curve distance must not raise the estimate;
        // with a region the result is the plain grid distance.
        if (goal.Region != null) analytic = MathF.Min(analytic, grid);
        return analytic == float.MaxValue ? grid : MathF.Max(grid, analytic);
    }

    private float HolonomicAt(PlanPose pose)
    {
        var bx = (int)MathF.Floor((pose.X - _grid.OriginX) / BinSize);
        var bz = (int)MathF.Floor((pose.Z - _grid.OriginZ) / BinSize);
        if (bx < 0 || bz < 0 || bx >= _binsX || bz >= _binsZ) return float.PositiveInfinity;
        return _holonomic[bz * _binsX + bx];
    }

    // Grid distance from the goal over cells the car's width fits through, ignoring how it turns.
    private void FillHolonomic(PlanGoal goal)
    {
        Array.Fill(_holonomic, float.PositiveInfinity);
        _dijkstra.Clear();
        // Seeds are not tested for clearance, so the flood still spreads from a goal whose own
        // cell is too tight.
        void Seed(float x, float z)
        {
            var bx = (int)MathF.Floor((x - _grid.OriginX) / BinSize);
            var bz = (int)MathF.Floor((z - _grid.OriginZ) / BinSize);
            if (bx < 0 || bz < 0 || bx >= _binsX || bz >= _binsZ) return;
            _holonomic[bz * _binsX + bx] = 0f;
            _dijkstra.Enqueue(bz * _binsX + bx, 0f);
        }
        foreach (var p in goal.Poses) Seed(p.X, p.Z);
        if (goal.Region is { } r) Seed(r.Center.X, r.Center.Y);

        // Half the body's width is less than Slack demands of a disc, so this flood is the more
        // lenient test and leaves the exact check to the search.
        var fit = _car.BodyWidth / 2f;
        while (_dijkstra.TryDequeue(out var cell, out var d))
        {
            if (d > _holonomic[cell] + 1e-4f) continue;
            var cx = cell % _binsX;
            var cz = cell / _binsX;
            for (var oz = -1; oz <= 1; oz++)
            for (var ox = -1; ox <= 1; ox++)
            {
                if (ox == 0 && oz == 0) continue;
                var nx = cx + ox;
                var nz = cz + oz;
                if (nx < 0 || nz < 0 || nx >= _binsX || nz >= _binsZ) continue;
                var wx = _grid.OriginX + (nx + 0.5f) * BinSize;
                var wz = _grid.OriginZ + (nz + 0.5f) * BinSize;
                if (_grid.Clearance(wx, wz) < fit) continue;
                // Diagonal neighbours are 0.707 m away at the default 0.5 m cell, straight ones
                // 0.5 m.
                var nd = d + BinSize * (ox != 0 && oz != 0 ? 1.4142f : 1f);
                var id = nz * _binsX + nx;
                if (nd >= _holonomic[id]) continue;
                _holonomic[id] = nd;
                _dijkstra.Enqueue(id, nd);
            }
        }
    }
}
