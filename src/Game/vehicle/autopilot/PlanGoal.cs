/// <summary>
/// Where the planner should take the car: one of a few exact poses (a slot, nose in or tail in), or,
/// for a finish, anywhere the body's centre stands inside a box.
/// </summary>
public sealed class PlanGoal
{
    public PlanPose[] Poses { get; }

    /// <summary>Body-centre box that also counts as arrived (x, z centre, half sizes, heading); null for exact goals.</summary>
    public (Vector2 Center, Vector2 Half, float Yaw)? Region { get; }

    public PlanGoal(PlanPose[] poses, (Vector2 Center, Vector2 Half, float Yaw)? region = null)
    {
        if (poses.Length == 0) throw new ArgumentException("A goal needs at least one pose.", nameof(poses));
        Poses = poses;
        Region = region;
    }

    /// <summary>A slot: centred in it, facing either way along it.</summary>
    public static PlanGoal Slot(CarShape car, float x, float z, float yaw) =>
        new(new[] { car.FromCenter(x, z, yaw), car.FromCenter(x, z, yaw + MathF.PI) });

    /// <summary>A finish box: its centre at any of eight headings, or anywhere a margin inside it.</summary>
    public static PlanGoal Box(CarShape car, float x, float z, float yaw, float width, float length, float margin = 0.4f)
    {
        var poses = new PlanPose[8];
        for (var i = 0; i < poses.Length; i++) poses[i] = car.FromCenter(x, z, yaw + i * MathF.PI / 4f);
        var half = new Vector2(MathF.Max(0.05f, width / 2f - margin), MathF.Max(0.05f, length / 2f - margin));
        return new PlanGoal(poses, (new Vector2(x, z), half, yaw));
    }

    public bool RegionContains(Vector2 center)
    {
        if (Region is not { } r) return false;
        var d = center - r.Center;
        var sin = MathF.Sin(r.Yaw);
        var cos = MathF.Cos(r.Yaw);
        var along = d.X * sin + d.Y * cos;
        var across = d.X * cos - d.Y * sin;
        return MathF.Abs(across) <= r.Half.X && MathF.Abs(along) <= r.Half.Y;
    }
}
