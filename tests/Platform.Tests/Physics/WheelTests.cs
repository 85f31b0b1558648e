/*
 * Checks the wheels through a whole car on flat ground: standing still, dropping, driving,
 * braking, turning, and repeatability. Scene builds the world and car, Drive sets the inputs, and
 * the inputs stay in force over the steps that follow until Drive is called again. Most expected
 * values are worked out from the sizes in PhysicsTestScene, such as the 0.32 m wheel radius and
 * the 2.8 m wheelbase. Loops call AssertSane after a step, so a value that stops being finite is
 * caught where it first appears.
 */
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsTestScene;

namespace Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// The caller owns the world and must dispose of it. A tuple cannot be taken apart in a using
    /// declaration, so callers add a separate scope variable for that.
    /// </summary>
    private static (PhysicsWorld World, PhysicsBody Car) Scene(float yOffset = 0f)
    {
        var world = World();
        Ground(world);
        var car = Car(world, new Vector3(0f, RideHeight + yOffset, 0f));
        return (world, car);
    }

    private static void AssertSane(PhysicsBody car)
    {
        Assert.True(IsFinite(car.Position) && IsFinite(car.Velocity) && IsFinite(car.AngularVelocity));
        for (int i = 0; i < car.WheelCount; i++) Assert.True(float.IsFinite(car.GetWheel(i).Rpm));
    }

    [Fact]
    public void Car_spawned_at_ride_height_does_not_bounce_and_does_not_creep()
    {
        var (world, car) = Scene();
        using var scope = world;
        var start = car.Position;
        float maxVertical = 0f;

        for (int i = 0; i < 500; i++)
        {
            world.Step(Dt);
            AssertSane(car);
            // Tracks the largest deviation over the 10 s, as a bounce that had died out by the end
            // would not show in the final position.
            maxVertical = MathF.Max(maxVertical, MathF.Abs(car.Position.Y - start.Y));
        }

        Assert.True(maxVertical < 0.005f, "vertical deviation " + maxVertical);
        var drift = car.Position - start;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.01f, "drift " + drift);
        float load = 0f;
        for (int i = 0; i < car.WheelCount; i++)
        {
            var w = car.GetWheel(i);
            Assert.True(w.IsGrounded);
            Assert.Equal(0f, w.Rpm, 2);
            load += w.SuspensionForce;
        }
        // The four suspension forces together carry the car's weight, 1300 × 9.81 ≈ 12753 N,
        // within 1 %. The wheels' own 4 × 20 kg do not show in the sum.
        Assert.Equal(1300f * 9.81f, load, 1300f * 9.81f * 0.01f);
    }

    [Fact]
    public void Car_dropped_from_above_settles_at_ride_height_and_wheels_hang_while_airborne()
    {
        var (world, car) = Scene(yOffset: 0.3f);
        using var scope = world;
        world.Step(Dt);
        car.GetWheel(0).GetWorldPose(out var hanging, out _);
        // Spawned 0.3 m high, the body is at y = 0.73. A fully extended wheel then reaches down to
        // 0.73 − 0.22 − 0.32 = 0.19, clear of the road.
        Assert.False(car.GetWheel(0).IsGrounded);
        // Fully extended: centre − suspension distance.
        Assert.Equal(car.Position.Y - 0.22f, hanging.Y, 0.01f);

        Steps(world, 150);
        float y = car.Position.Y;
        // Two more seconds may move the body by less than 1 mm, which tells a settled car from one
        // passing through ride height.
        Steps(world, 100);

        Assert.Equal(RideHeight, car.Position.Y, 0.01f);
        Assert.True(MathF.Abs(car.Position.Y - y) < 0.001f, "still moving");
        car.GetWheel(0).GetWorldPose(out var pose, out _);
        Assert.Equal(0.32f, pose.Y, 0.01f);   // wheel centre one radius above the road
    }

    [Fact]
    public void Full_throttle_then_brake_accelerates_stops_and_stays_stopped()
    {
        var (world, car) = Scene();
        using var scope = world;
        // Half a second to settle before the throttle opens.
        Steps(world, 25);
        Drive(car, MotorTorque, 0f, 0f);

        Steps(world, 200);
        float speed = car.Velocity.Z;
        Assert.True(speed > 5f, "speed after 4 s " + speed);   // about 1400 N·m / (1300 kg · 0.32 m) ≈ 3.4 m/s²
        Assert.True(speed < 16f, "speed after 4 s " + speed);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.05f);
        // Wheel 2 is at the rear and undriven, so it should roll without slip: rpm = v / r × 60 /
        // 2π, here within 2 %.
        Assert.Equal(speed / 0.32f * 60f / (2f * MathF.PI), car.GetWheel(2).Rpm, speed / 0.32f * 60f / (2f * MathF.PI) * 0.02f);

        Drive(car, 0f, 1500f, 0f);
        float maxRpm = 0f;
        // Stays −1 if the car never stops, which the range check below then rejects. Otherwise it
        // holds the first step slower than 1 cm/s, at most 4 s after braking began.
        int stoppedAt = -1;
        for (int i = 0; i < 400; i++)
        {
            world.Step(Dt);
            AssertSane(car);
            for (int k = 0; k < car.WheelCount; k++)
            {
                var w = car.GetWheel(k);
                Assert.True(w.Rpm >= -0.01f, "spin reversed: " + w.Rpm);
                maxRpm = MathF.Max(maxRpm, w.Rpm);
            }
            if (stoppedAt < 0 && car.Velocity.Length() < 0.01f) stoppedAt = i;
        }

        Assert.InRange(stoppedAt, 1, 200);
        // Braking may not spin a wheel up: the limit is the rolling speed at the moment the brakes
        // came on, plus 5 %.
        Assert.True(maxRpm < speed / 0.32f * 60f / (2f * MathF.PI) * 1.05f);
        var held = car.Position;
        // The brakes are still on for these 5 s, so the car must hold its place and its wheels
        // must stay still.
        Steps(world, 250);
        Assert.True(Vector3.Distance(held, car.Position) < 0.01f, "moved after stopping");
        for (int k = 0; k < car.WheelCount; k++) Assert.Equal(0f, car.GetWheel(k).Rpm, 2);
    }

    [Theory]
    [InlineData(36f)]
    [InlineData(-36f)]
    [InlineData(20f)]
    public void Low_speed_full_steer_circle_matches_the_bicycle_model(float steer)
    {
        var (world, car) = Scene();
        using var scope = world;
        Steps(world, 25);
        // Hold about 2 m/s with a simple speed governor; collect the rear-axle midpoint path.
        var path = new List<Vector2>();
        for (int i = 0; i < 1500; i++)
        {
            float speed = car.Velocity.Length();
            Drive(car, speed < 2f ? 250f : 0f, 0f, steer);
            world.Step(Dt);
            AssertSane(car);
            // Leaves out the first 4 s, in which the car is still gaining speed and entering the
            // turn and would distort the circle.
            if (i < 200) continue;
            // The bicycle model's radius, wheelbase / tan(steer), belongs to the middle of the
            // rear axle, not to the body's origin.
            var rear = car.Position + Vector3.Transform(new Vector3(0f, 0f, -1.4f), car.Rotation);
            path.Add(new Vector2(rear.X, rear.Z));
        }

        float radius = FitCircleRadius(path);
        // 2.8 / tan 36° ≈ 3.85 m and 2.8 / tan 20° ≈ 7.69 m. The sign of the steer is dropped here
        // and checked through the yaw rate below.
        float expected = Wheelbase / MathF.Tan(MathF.Abs(steer) * MathF.PI / 180f);
        Assert.InRange(radius, expected * 0.8f, expected * 1.2f);
        // Positive steer turns right (+X): the car's heading rotates clockwise seen from above.
        float yawRate = car.AngularVelocity.Y;
        Assert.Equal(MathF.Sign(steer), MathF.Sign(yawRate));
    }

    [Fact]
    public void Results_are_identical_however_many_steps_a_frame_runs()
    {
        // The engine always steps 0.02 s; 30, 60 and 144 fps only change how many steps run per frame.
        var reference = Run(frameTime: 0f);
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            var result = Run(1f / fps);
            // Compared without a tolerance: position, rotation and wheel speed must match exactly,
            // which needs the simulation to be deterministic.
            Assert.Equal(reference, result);
        }
    }

    /// <summary>
    /// Runs 400 steps with a fixed script of inputs and returns the end state. A frameTime of 0
    /// means one step per pass, without an accumulator.
    /// </summary>
    private static (Vector3, Quaternion, float) Run(float frameTime)
    {
        var (world, car) = Scene();
        using var scope = world;
        int steps = 0;
        float accumulator = 0f;
        while (steps < 400)
        {
            int todo;
            if (frameTime <= 0f)
            {
                todo = 1;
            }
            else
            {
                accumulator += frameTime;
                todo = 0;
                // Takes out whole steps and keeps the remainder. At 60 fps the first frame (0.0167
                // s) runs no step; the second reaches 0.0333 s, runs one and carries about 0.0133
                // s over.
                while (accumulator >= Dt) { accumulator -= Dt; todo++; }
            }
            // The second condition stops a frame that holds two steps from going past 400, so all
            // runs end at the same step.
            for (int i = 0; i < todo && steps < 400; i++)
            {
                // Input keyed to the step index, not to frame time.
                Drive(car, steps < 150 ? MotorTorque : 0f, steps >= 250 ? 1500f : 0f, steps is > 100 and < 200 ? 20f : 0f);
                world.Step(Dt);
                steps++;
            }
        }
        return (car.Position, car.Rotation, car.GetWheel(0).Rpm);
    }

    /// <summary>
    /// Needs at least three points that do not lie on one line, otherwise a pivot in the
    /// elimination becomes zero.
    /// </summary>
    private static float FitCircleRadius(List<Vector2> pts)
    {
        // Algebraic (Kåsa) fit: x² + y² + D·x + E·y + F = 0, least squares.
        double sxx = 0, sxy = 0, syy = 0, sx = 0, sy = 0, sz = 0, sxz = 0, syz = 0;
        int n = pts.Count;
        foreach (var p in pts)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sxx += x * x; sxy += x * y; syy += y * y; sx += x; sy += y; sz += z; sxz += x * z; syz += y * z;
        }
        // The normal equations for D, E and F, with the right-hand side as the fourth column.
        var m = new double[3, 4]
        {
            { sxx, sxy, sx, -sxz },
            { sxy, syy, sy, -syz },
            { sx, sy, n, -sz },
        };
        // Clears the entries below the diagonal without swapping rows; the loop after it solves
        // from the last unknown back to the first.
        for (int c = 0; c < 3; c++)
        {
            for (int r = c + 1; r < 3; r++)
            {
                double f = m[r, c] / m[c, c];
                for (int k = c; k < 4; k++) m[r, k] -= f * m[c, k];
            }
        }
        var sol = new double[3];
        for (int r = 2; r >= 0; r--)
        {
            double acc = m[r, 3];
            for (int k = r + 1; k < 3; k++) acc -= m[r, k] * sol[k];
            sol[r] = acc / m[r, r];
        }
        // Completing the square gives the centre (−D/2, −E/2) and radius² = cx² + cy² − F. For
        // example, D = −2, E = 0, F = −3 gives centre (1, 0) and radius √(1 + 3) = 2.
        double cx = -sol[0] / 2, cy = -sol[1] / 2;
        return (float)Math.Sqrt(cx * cx + cy * cy - sol[2]);
    }
}
