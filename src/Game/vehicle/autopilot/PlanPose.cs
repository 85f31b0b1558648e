/// <summary>
/// A pose on the road as the planner sees the car: the rear axle's midpoint (x, z) and the heading
/// in radians (0 faces +Z, positive turns towards +X, as the game's yaw does).
/// </summary>
public readonly record struct PlanPose(float X, float Z, float Yaw)
{
    public float HeadingX => MathF.Sin(Yaw);
    public float HeadingZ => MathF.Cos(Yaw);

    /// <summary>Moves along an arc of curvature <paramref name="curvature"/> (1/m, positive turns right) by a signed distance.</summary>
    public PlanPose Advance(float distance, float curvature)
    {
        if (MathF.Abs(curvature) < 1e-6f)
            return new PlanPose(X + distance * MathF.Sin(Yaw), Z + distance * MathF.Cos(Yaw), Yaw);
        var yaw = Yaw + curvature * distance;
        return new PlanPose(
            X + (MathF.Cos(Yaw) - MathF.Cos(yaw)) / curvature,
            Z + (MathF.Sin(yaw) - MathF.Sin(Yaw)) / curvature,
            yaw);
    }

    /// <summary>The smallest signed angle from <paramref name="a"/> to <paramref name="b"/>, in (-π, π].</summary>
    public static float AngleDelta(float a, float b)
    {
        var d = (b - a) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d <= -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    public static float Distance(PlanPose a, PlanPose b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
