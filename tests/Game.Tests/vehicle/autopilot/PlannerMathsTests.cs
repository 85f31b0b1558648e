/*
 * Tests the planning layers separately, from geometry up to search. Reeds-Shepp shots are judged
 * by sampling the pose they end in, the occupancy grid by comparing its stored clearances with an
 * exhaustive search, and HybridAStar by planning on small grids whose walls come from Box. No
 * scene or input state is involved, so a failure here points at the maths and not at the driving.
 */
namespace Game.Tests.Vehicle.Autopilot;

/// <summary>The planner's maths on its own: analytic shots land, the distance field measures, a walled-in goal has no path.</summary>
public class PlannerMathsTests
{
    private const float Radius = 3.6f;

    [Theory]
    [InlineData(0f, 10f, 0f)]        // straight ahead
    [InlineData(0f, -8f, 0f)]        // straight back
    [InlineData(6f, 8f, 90f)]        // a right turn
    [InlineData(-5f, 3f, -90f)]      // a tight left
    [InlineData(2.5f, -6f, 0f)]      // a step sideways behind: needs a change of direction
    [InlineData(0f, 0.5f, 180f)]     // turn round on the spot's worth of room
    public void Shortest_shot_lands_on_the_goal(float x, float z, float yawDegrees)
    {
        // The start is off the origin and already turned, so a shot that ignores the start pose
        // misses. Offsets are added along the world axes and the turn to the start's yaw: (6, 8,
        // 90) gives the goal (7, 10) at 0.3 + 1.571 = 1.871 rad.
        var from = new PlanPose(1f, 2f, 0.3f);
        var goal = new PlanPose(from.X + x, from.Z + z, from.Yaw + yawDegrees * MathF.PI / 180f);

        Assert.True(ReedsShepp.TryShortest(from, goal, Radius, 1.6f, 3f, out var path));

        // A distance past the end of the path makes Sample return the final pose.
        var end = ReedsShepp.Sample(from, path, Radius, float.MaxValue);
        Assert.True(PlanPose.Distance(end, goal) < 0.05f, "ended " + PlanPose.Distance(end, goal) + " m off");
        // The difference must be wrapped: a 180 degree turn puts the goal yaw at 3.44 rad, beyond
        // pi.
        Assert.True(MathF.Abs(PlanPose.AngleDelta(end.Yaw, goal.Yaw)) < 0.02f);
        // No shot is shorter than the straight line.
        Assert.True(path.Length >= MathF.Sqrt(x * x + z * z) - 0.01f);
    }

    [Fact]
    public void Straight_ahead_is_one_straight_piece_forwards()
    {
        var from = new PlanPose(0f, 0f, 0f);
        Assert.True(ReedsShepp.TryShortest(from, new PlanPose(0f, 12f, 0f), Radius, 1.6f, 3f, out var path));
        Assert.Equal(12f, path.Length, 2);
        // The length alone would not show the shape, so the middle piece must hold nearly all 12
        // m.
        Assert.True(path.B.Length > 11.9f);
    }

    [Fact]
    public void Distance_field_matches_brute_force_around_a_box()
    {
        var grid = new OccupancyGrid(0f, 0f, 6f, 4f, 0.1f);
        grid.CoverConvex(new[] { new Vector2(2f, 1f), new Vector2(3f, 1f), new Vector2(3f, 2f), new Vector2(2f, 2f) });
        // Strides of 7 and 5 cells keep the exhaustive comparison short while still sampling cells
        // inside, beside and far from the box.
        for (var j = 0; j < grid.Height; j += 7)
        for (var i = 0; i < grid.Width; i += 5)
        {
            var best = float.MaxValue;
            // Nearest covered cell or the border just outside the grid.
            for (var b = -1; b <= grid.Height; b++)
            for (var a = -1; a <= grid.Width; a++)
            {
                if (!grid.IsCovered(a, b)) continue;
                best = MathF.Min(best, MathF.Sqrt((a - i) * (a - i) + (b - j) * (b - j)) * grid.CellSize);
            }
            Assert.Equal(best, grid.ClearanceAt(i, j), 3);
        }
        // Clearance is zero inside the box and also outside the grid, so the border acts as a
        // wall.
        Assert.Equal(0f, grid.Clearance(2.5f, 1.5f));
        Assert.Equal(0f, grid.Clearance(-1f, 1f));
    }

    [Fact]
    public void A_walled_in_goal_is_reported_unreachable_without_spending_the_budget()
    {
        var car = new CarShape(2.55f, 35f, 1.74f, 4.05f);
        var grid = new OccupancyGrid(-20f, -20f, 20f, 20f, 0.1f);
        // A closed box of walls around (0, 10).
        grid.CoverConvex(Box(0f, 5f, 10f, 0.4f));
        grid.CoverConvex(Box(0f, 15f, 10f, 0.4f));
        grid.CoverConvex(Box(-5f, 10f, 0.4f, 10f));
        grid.CoverConvex(Box(5f, 10f, 0.4f, 10f));
        var planner = new HybridAStar(grid, car);

        var path = planner.Plan(car.FromCenter(0f, -10f, 0f), PlanGoal.Slot(car, 0f, 10f, 0f));

        Assert.Null(path);
        // A low count shows that the enclosure is noticed early, without flooding the open ground
        // around the start.
        Assert.True(planner.Expansions < 10, "expanded " + planner.Expansions);
    }

    [Fact]
    public void A_goal_behind_a_wall_is_reached_around_it_without_touching_it()
    {
        var car = new CarShape(2.55f, 35f, 1.74f, 4.05f);
        var grid = new OccupancyGrid(-15f, -15f, 15f, 25f, 0.1f);
        // The wall spans x from -12 to 6, leaving gaps of 3 m and 9 m to the grid's edges.
        grid.CoverConvex(Box(-3f, 0f, 18f, 0.5f));
        var planner = new HybridAStar(grid, car);
        var goal = PlanGoal.Slot(car, 0f, 10f, 0f);

        var path = planner.Plan(car.FromCenter(0f, -10f, 0f), goal);

        Assert.NotNull(path);
        foreach (var p in path!.Points) Assert.True(car.Fits(grid, new PlanPose(p.X, p.Z, p.Yaw)));
        var last = path.Points[^1];
        // A slot goal can hold several poses, and ending at any one of them counts.
        Assert.Contains(goal.Poses, g => PlanPose.Distance(g, new PlanPose(last.X, last.Z, last.Yaw)) < 0.1f);
    }

    /// <summary>
    /// Corners are listed in order around the perimeter, so they form a convex outline for
    /// CoverConvex.
    /// </summary>
    private static Vector2[] Box(float cx, float cz, float w, float l) => new[]
    {
        new Vector2(cx - w / 2f, cz - l / 2f), new Vector2(cx + w / 2f, cz - l / 2f),
        new Vector2(cx + w / 2f, cz + l / 2f), new Vector2(cx - w / 2f, cz + l / 2f),
    };
}
