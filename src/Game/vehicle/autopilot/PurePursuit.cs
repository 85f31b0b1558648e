/// <summary>
/// Pure pursuit on the bicycle model: the wheel angle that puts the rear axle on a circle through a
/// point ahead on the path, for either direction of travel.
/// </summary>
public static class PurePursuit
{
    /// <summary>
    /// Wheel angle in radians (positive steers right) for a car whose rear axle stands at
    /// <paramref name="pose"/>, travelling in <paramref name="direction"/> (+1 forwards, -1 backwards),
    /// to pass through (<paramref name="targetX"/>, <paramref name="targetZ"/>).
    /// </summary>
    public static float WheelAngle(PlanPose pose, int direction, float targetX, float targetZ, float wheelbase)
    {
        var dx = targetX - pose.X;
        var dz = targetZ - pose.Z;
        var ahead = (dx * pose.HeadingX + dz * pose.HeadingZ) * direction;
        // Right of the direction of travel: the car's right going forwards, its left going backwards.
        var right = (dx * pose.HeadingZ - dz * pose.HeadingX) * direction;
        var distSq = ahead * ahead + right * right;
        if (distSq < 1e-6f) return 0f;
        // Curvature of the circle through the target, tangent to the direction of travel.
        var curvature = 2f * right / distSq;
        // Backwards, the same wheel angle bends the path the other way.
        return direction * MathF.Atan(wheelbase * curvature);
    }
}
