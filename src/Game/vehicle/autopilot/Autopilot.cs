using System.Diagnostics;
using Platform.Physics;

/// <summary>
/// Drives the level as a player would, through the driver input state only (gas, brake, steering,
/// gear): plans a path to the next slot or the finish, follows it with pure pursuit, stops at each
/// change of direction to shift, and plans again when the car strays, is blocked or the level
/// reveals its next goal. The control feeder is switched off while it drives.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public enum Phase
    {
        Starting,
        Driving,
        Stopping,
        Arrived,
        Waiting,
        GaveUp,
    }

    /// <summary>Top speed while parking, m/s.</summary>
    public float CruiseSpeed = 2.6f;

    /// <summary>
    /// Safety margin of the bare-body shape used to plan out of a tight spot: a little below zero,
    /// because the discs overhang the body's sides.
    /// </summary>
    public const float TightMargin = -0.06f;

    /// <summary>Share of the car's full steering angle the planner may use.</summary>
    public float PlanSteerShare = 0.88f;

    /// <summary>Look-ahead on the last stretch, where corners cut short would leave the car off the goal, m.</summary>
    public float FinalLookAhead = 0.8f;

    /// <summary>Where the path passes within <see cref="TightSlack"/> m of something in the next <see cref="TightLookAhead"/> m, the car slows to <see cref="TightSpeed"/>.</summary>
    public float TightSlack = 0.35f;
    public float TightLookAhead = 5f;
    public float TightSpeed = 1.3f;

    /// <summary>The last metres into the goal, driven slower and on a shorter look-ahead, m.</summary>
    public float FinalApproach = 7f;

    /// <summary>Top speed on the last stretch into the goal, where precision counts, m/s.</summary>
    public float FinalSpeed = 1.3f;

    /// <summary>Standing further than this from the goal (m, degrees) after the last stretch, it corrects at once.</summary>
    public float ArrivalTolerance = 0.12f;
    public float ArrivalYawTolerance = 3f;

    /// <summary>Slowest speed while still short of a stop, m/s.</summary>
    public float CreepSpeed = 0.35f;

    /// <summary>Deceleration the approach to a stop plans with, m/s².</summary>
    public float ApproachDeceleration = 0.8f;

    /// <summary>Distance short of a stop point where the brake goes on, m.</summary>
    public float StopLead = 0.06f;

    /// <summary>Look-ahead of the pursuit at rest and its growth with speed (m, s).</summary>
    public float LookAhead = 1.1f;
    public float LookAheadPerSpeed = 0.5f;

    /// <summary>Off the path by more than this (m, degrees), the car stops and plans again.</summary>
    public float MaxDeviation = 0.6f;
    public float MaxHeadingError = 14f;

    /// <summary>Plans (first and again) before it gives up on a level.</summary>
    public int MaxPlans = 25;

    /// <summary>Seconds between new attempts while no path exists (a closed boom, a goal not shown yet).</summary>
    public float RetrySeconds = 1f;

    public Phase State { get; private set; } = Phase.Starting;
    public int Plans { get; private set; }
    public double PlanningSeconds { get; private set; }
    public double LongestPlanSeconds { get; private set; }
    public string? GaveUpReason { get; private set; }
    public PlannedPath? Path => _path;

    private readonly AutopilotGoals _goals = new();
    private readonly AutopilotGates _gates = new();
    private CarInptController? _input;
    private MobileButtons? _feeder;
    private Car? _car;
    private Rigidbody? _body;
    private CarShape? _shape;
    private CarShape? _tightShape;
    private PlannedPath? _path;
    private object? _target;
    private int _stretch;
    private int _nearest;
    private float _timer;
    private float _stuckTimer;
    private float _accel = 3f;
    private string? _noPath;
    private bool _finalApproach;
    private OccupancyGrid? _grid;
    private HybridAStar? _planner;
    private CarShape? _drivenShape;
    private PlanPose[] _goalPoses = Array.Empty<PlanPose>();

    protected override void OnEnable()
    {
        _input = CarInptController.instance;
        _feeder = _input?.GetComponent<MobileButtons>();
        if (_feeder != null) _feeder.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (_input != null)
        {
            _input.gasInput = 0f;
            _input.steerInput = 0f;
        }
        if (_feeder != null) _feeder.Enabled = true;
    }

    protected override void Update()
    {
        var input = _input ??= CarInptController.instance;
        if (input == null || !FindCar()) return;
        var dt = Time.DeltaTime;
        if (!input.CanControl)
        {
            // As the feeder does while the level holds the car: no throttle, wheel straight.
            input.gasInput = 0f;
            input.steerInput = 0f;
            return;
        }

        var pose = CurrentPose();
        var speed = Vector3.Dot(_body!.Velocity, _car!.Transform.Forward);
        switch (State)
        {
            case Phase.Starting:
            case Phase.Waiting:
                Hold(input);
                _timer -= dt;
                if (_timer <= 0f) Replan(pose);
                break;
            case Phase.Driving:
                Drive(input, pose, speed, dt);
                break;
            case Phase.Stopping:
                // Stand still, shift and turn the wheels for the next stretch, then go.
                Hold(input);
                var next = _stretch + 1;
                var more = next < (_path?.StretchCount ?? 0);
                if (more)
                {
                    input.reverse = _path!.DirectionOf(next) < 0;
                    SteerTowards(input, pose, next);
                }
                if (MathF.Abs(speed) < 0.03f) _timer += dt;
                if (_timer < 0.35f) break;
                if (more)
                {
                    _stretch = next;
                    _nearest = _path!.StretchStarts[next];
                    _stuckTimer = 0f;
                    State = Phase.Driving;
                }
                else
                {
                    State = Phase.Arrived;
                    _timer = 0f;
                }
                break;
            case Phase.Arrived:
                Hold(input);
                _timer += dt;
                // A slot checks the car a frame after it enters; give the level a moment, then look again.
                if (_goals.Slot is { isJobCompleted: true } || _timer > 1.5f || (_timer > 0.2f && _goals.Slot != null && OffGoal(pose))) Replan(pose);
                break;
            case Phase.GaveUp:
                Hold(input);
                break;
        }
    }

    private bool FindCar()
    {
        if (_car != null && _body != null && _shape != null) return true;
        _car = Temp.Car;
        if (_car == null) return false;
        _body = _car.GetComponent<Rigidbody>();
        var spec = _car.GetComponent<CarInfo>()?.spec;
        if (_body == null || spec == null) return false;
        // Plans keep some steering in hand: the tyres slip a little, so full lock turns wider than the
        // bicycle model, and a path at full lock could not be held.
        var steer = _car.maxSteerAngle * PlanSteerShare;
        _shape = new CarShape(spec.Wheelbase, steer, spec.BodySize.X, spec.BodySize.Z);
        _tightShape = new CarShape(spec.Wheelbase, steer, spec.BodySize.X, spec.BodySize.Z, margin: TightMargin);
        _accel = 2f * _car.engineMaxTorque / MathF.Max(0.1f, spec.WheelRadius) / MathF.Max(1f, _body.Mass);
        return true;
    }

    private PlanPose CurrentPose()
    {
        var t = _car!.Transform;
        var f = t.Forward;
        var yaw = MathF.Atan2(f.X, f.Z);
        var p = t.Position;
        return _shape!.FromCenter(p.X, p.Z, yaw);
    }

    private void Hold(CarInptController input)
    {
        input.gasInput = 0f;
        input.handbrakeInput = true;
    }

    private void Replan(PlanPose pose)
    {
        _path = null;
        if (_goals.Barrier != null && State == Phase.Arrived) _gates.MarkPassed(_goals.Barrier);
        _gates.Refresh(GameObject.Engine);
        if (!_goals.Find(GameObject.Engine, _car!.Transform.Position, _gates))
        {
            Wait();
            return;
        }
        if (Plans >= MaxPlans)
        {
            GiveUp(_noPath ?? "planned " + Plans + " times without arriving");
            return;
        }
        var goal = _goals.ToPlanGoal(_shape!)!;
        _goalPoses = goal.Poses;
        _target = _goals.Target;

        var watch = Stopwatch.StartNew();
        Span<Vector2> include = stackalloc Vector2[goal.Poses.Length];
        for (var i = 0; i < include.Length; i++) include[i] = new Vector2(goal.Poses[i].X, goal.Poses[i].Z);
        var grid = LevelObstacleMap.Build(GameObject.Engine, _car.Transform, include, _gates.Count > 0 ? _gates.IsBoom : null, _grid);
        // A car standing closer to something than the safety margin (parked tight, nudged by a
        // cone) plans its way out with the bare body.
        var shape = _shape!.Fits(grid, pose) ? _shape : _tightShape!;
        // The search's arrays are sized by the grid: kept while the grid is.
        if (_planner == null || _planner.Grid != grid || _planner.Car != shape) _planner = new HybridAStar(grid, shape);
        var planner = _planner;
        var path = planner.Plan(pose, goal);
        watch.Stop();
        Plans++;
        PlanningSeconds += watch.Elapsed.TotalSeconds;
        LongestPlanSeconds = Math.Max(LongestPlanSeconds, watch.Elapsed.TotalSeconds);
        if (path == null || path.StretchCount == 0)
        {
            _noPath = "no path to " + (_target is Component c ? c.Name : "the goal");
            Log.Info("Autopilot: {0} after {1} expansions; trying again", _noPath, planner.Expansions);
            Wait();
            return;
        }
        _noPath = null;
        _gates.Locate(path, shape);
        _grid = grid;
        _drivenShape = shape;
        _path = path;
        _stretch = -1;
        _nearest = 0;
        _stuckTimer = 0f;
        _timer = 0f;
        State = Phase.Stopping;
    }

    private bool OffGoal(PlanPose pose)
    {
        var best = float.MaxValue;
        var yaw = 0f;
        foreach (var g in _goalPoses)
        {
            var d = PlanPose.Distance(g, pose);
            if (d >= best) continue;
            best = d;
            yaw = MathF.Abs(PlanPose.AngleDelta(g.Yaw, pose.Yaw)) * Mathf.Rad2Deg;
        }
        return best > ArrivalTolerance || yaw > ArrivalYawTolerance;
    }

    private void Wait()
    {
        State = Phase.Waiting;
        _timer = RetrySeconds;
    }

    private void GiveUp(string reason)
    {
        GaveUpReason = reason;
        State = Phase.GaveUp;
        Log.Warning("Autopilot gave up: {0}", reason);
    }

    private void Drive(CarInptController input, PlanPose pose, float speed, float dt)
    {
        var path = _path!;
        var dir = path.DirectionOf(_stretch);
        var first = path.StretchStarts[_stretch];
        var end = path.EndOf(_stretch);
        input.reverse = dir < 0;

        // PERF: a short forward search from the last nearest point; no allocation.
        var best = float.MaxValue;
        var limit = Math.Min(end, _nearest + 40);
        for (var i = Math.Max(first, _nearest); i <= limit; i++)
        {
            var p = path.Points[i];
            var d = (p.X - pose.X) * (p.X - pose.X) + (p.Z - pose.Z) * (p.Z - pose.Z);
            if (d < best)
            {
                best = d;
                _nearest = i;
            }
        }
        var near = path.Points[_nearest];
        var headingError = MathF.Abs(PlanPose.AngleDelta(pose.Yaw, near.Yaw)) * Mathf.Rad2Deg;
        if (MathF.Sqrt(best) > MaxDeviation || headingError > MaxHeadingError)
        {
            Log.Info("Autopilot: off the path by {0:0.00} m, {1:0} degrees; planning again", MathF.Sqrt(best), headingError);
            StopAndReplan(input);
            return;
        }

        // Distance left to the stop at the end of this stretch, measured along the travel direction.
        var last = path.Points[end];
        var travelX = MathF.Sin(last.Yaw) * dir;
        var travelZ = MathF.Cos(last.Yaw) * dir;
        var remaining = path.Along[end] - path.Along[_nearest];
        if (end - _nearest < 10) remaining = (last.X - pose.X) * travelX + (last.Z - pose.Z) * travelZ;

        _finalApproach = _stretch == path.StretchCount - 1 && remaining < FinalApproach;
        SteerAlong(input, pose, dir, MathF.Abs(speed), end);

        // A closed boom ahead is a stop line: wait there until it is up.
        var gate = _gates.StopIndex(_nearest, end);
        if (gate >= 0)
        {
            var toGate = path.Along[gate] - path.Along[_nearest];
            if (toGate <= StopLead)
            {
                Hold(input);
                _stuckTimer = 0f;
                return;
            }
            remaining = MathF.Min(remaining, toGate);
            _finalApproach = false;
        }

        if (remaining <= StopLead)
        {
            Hold(input);
            _timer = 0f;
            State = Phase.Stopping;
            return;
        }
        var top = _finalApproach ? FinalSpeed : CruiseSpeed;
        if (TightAhead(path, end)) top = MathF.Min(top, TightSpeed);
        var target = MathF.Min(top, MathF.Sqrt(2f * ApproachDeceleration * MathF.Max(0f, remaining - StopLead)));
        target = MathF.Max(target, CreepSpeed);
        var along = speed * dir;
        if (along > target + 0.45f || along < -0.2f)
        {
            Hold(input);
        }
        else
        {
            input.handbrakeInput = false;
            var coast = Car.CoastingDrag * target;
            var feed = coast / (_accel + coast);
            input.gasInput = Mathf.Clamp(feed + 0.6f * (target - along), 0f, 0.75f);
        }

        if (input.gasInput > 0.15f && MathF.Abs(speed) < 0.05f) _stuckTimer += dt;
        else _stuckTimer = 0f;
        if (_stuckTimer > 2f)
        {
            Log.Info("Autopilot: the car does not move; planning again");
            StopAndReplan(input);
        }
    }

    // PERF: a handful of grid lookups over the next few metres of the path.
    private bool TightAhead(PlannedPath path, int end)
    {
        if (_grid == null || _drivenShape == null) return false;
        var last = Math.Min(end, _nearest + (int)(TightLookAhead / PlannedPath.Spacing));
        for (var i = _nearest; i <= last; i += 3)
        {
            var p = path.Points[i];
            if (_drivenShape.Slack(_grid, new PlanPose(p.X, p.Z, p.Yaw)) < TightSlack) return true;
        }
        return false;
    }

    private void StopAndReplan(CarInptController input)
    {
        Hold(input);
        _path = null;
        State = Phase.Waiting;
        _timer = 0.5f;
    }

    private void SteerTowards(CarInptController input, PlanPose pose, int stretch)
    {
        if (_path == null || stretch >= _path.StretchCount) return;
        var dir = _path.DirectionOf(stretch);
        SteerAlong(input, pose, dir, 0f, _path.EndOf(stretch), _path.StretchStarts[stretch]);
    }

    private void SteerAlong(CarInptController input, PlanPose pose, int dir, float speed, int end, int from = -1)
    {
        var path = _path!;
        var start = from >= 0 ? from : _nearest;
        var look = (_finalApproach ? FinalLookAhead : LookAhead) + LookAheadPerSpeed * speed;
        float tx, tz;
        var i = start;
        while (i < end)
        {
            var p = path.Points[i];
            if ((p.X - pose.X) * (p.X - pose.X) + (p.Z - pose.Z) * (p.Z - pose.Z) >= look * look) break;
            i++;
        }
        var q = path.Points[i];
        tx = q.X;
        tz = q.Z;
        var reach = MathF.Sqrt((q.X - pose.X) * (q.X - pose.X) + (q.Z - pose.Z) * (q.Z - pose.Z));
        if (i == end && reach < look)
        {
            // Past the end, aim along the final heading so the car straightens as it stops.
            var extra = look - reach;
            tx += MathF.Sin(q.Yaw) * dir * extra;
            tz += MathF.Cos(q.Yaw) * dir * extra;
        }
        var angle = PurePursuit.WheelAngle(pose, dir, tx, tz, _shape!.Wheelbase);
        input.steerInput = Mathf.Clamp(angle * Mathf.Rad2Deg / MathF.Max(1f, _car!.maxSteerAngle), -1f, 1f);
    }
}
