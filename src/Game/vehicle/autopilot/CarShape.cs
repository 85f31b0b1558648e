/// <summary>
/// The car as the planner sees it: the bicycle model's wheelbase and tightest turn, and the body
/// covered by a row of discs (inflated by a safety margin) for quick checks against the grid.
/// </summary>
public sealed class CarShape
{
    /// <summary>Discs along the body; more discs hug the box's corners closer.</summary>
    public const int DiscCount = 5;

    public float Wheelbase { get; }
    public float MaxSteerRadians { get; }
    public float BodyWidth { get; }
    public float BodyLength { get; }
    public float Margin { get; }
    public float DiscRadius { get; }
    public float TurningRadius => Wheelbase / MathF.Tan(MaxSteerRadians);
    public float MaxCurvature => MathF.Tan(MaxSteerRadians) / Wheelbase;

    /// <summary>Offsets of the disc centres ahead of the rear axle, along the heading.</summary>
    public float[] DiscOffsets { get; }

    /// <summary>The body's centre ahead of the rear axle (the axles sit symmetrically about it).</summary>
    public float CenterOffset => Wheelbase / 2f;

    public CarShape(float wheelbase, float maxSteerDegrees, float bodyWidth, float bodyLength, float margin = 0.12f)
    {
        Wheelbase = wheelbase;
        MaxSteerRadians = maxSteerDegrees * MathF.PI / 180f;
        BodyWidth = bodyWidth;
        BodyLength = bodyLength;
        Margin = margin;
        var piece = bodyLength / DiscCount;
        DiscRadius = MathF.Sqrt(bodyWidth * bodyWidth / 4f + piece * piece / 4f) + margin;
        DiscOffsets = new float[DiscCount];
        for (var i = 0; i < DiscCount; i++) DiscOffsets[i] = CenterOffset - bodyLength / 2f + piece * (i + 0.5f);
    }

    /// <summary>True when no disc of the car at <paramref name="pose"/> comes closer to an obstacle than its radius.</summary>
    public bool Fits(OccupancyGrid grid, PlanPose pose) => Slack(grid, pose) >= 0f;

    /// <summary>How much room the tightest disc has to spare at <paramref name="pose"/>, m (negative: it touches).</summary>
    public float Slack(OccupancyGrid grid, PlanPose pose)
    {
        // Clearance is measured between cell centres: allow for a cell's diagonal of error.
        var need = DiscRadius + grid.CellSize * 1.415f;
        var hx = pose.HeadingX;
        var hz = pose.HeadingZ;
        var slack = float.MaxValue;
        for (var i = 0; i < DiscOffsets.Length; i++)
        {
            var o = DiscOffsets[i];
            slack = MathF.Min(slack, grid.Clearance(pose.X + hx * o, pose.Z + hz * o) - need);
        }
        return slack;
    }

    /// <summary>The rear-axle pose of a car whose body is centred at (x, z) with heading <paramref name="yaw"/>.</summary>
    public PlanPose FromCenter(float x, float z, float yaw) =>
        new(x - MathF.Sin(yaw) * CenterOffset, z - MathF.Cos(yaw) * CenterOffset, yaw);

    public Vector2 CenterOf(PlanPose pose) => new(pose.X + pose.HeadingX * CenterOffset, pose.Z + pose.HeadingZ * CenterOffset);
}
