/*
 * Runs whole drives through the gameplay scene and compares the motion with physical expectations:
 * stopping and holding still, turning circle, wall impact and independence from frame rate. Inputs
 * are scheduled in game time through Gameplay.For, so the same script covers the same seconds at
 * any frame length. The turning test collects rear axle positions and hands them to CircleFit,
 * which returns the radius of the best fitting circle.
 */
using Platform.Physics;

namespace Game.Tests.Level;

/// <summary>Scripted drives through the whole gameplay scene: the car behaves like a car.</summary>
public class DrivingTests
{
    [Fact]
    public void Full_throttle_for_4_s_then_brake_stops_and_stands_still()
    {
        // The random name keeps runs from sharing a trace file.
        var telemetry = Path.Combine(Path.GetTempPath(), "parking-drive-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            float peak;
            Vector3 stopped, after;
            // The block must end before the file is read, because disposing the scene closes the
            // telemetry.
            using (var g = Gameplay.Start(mode: 3, level: 1, telemetry: telemetry))
            {
                g.For(0.5);
                g.For(4, () => g.SetInput(gas: 1f));
                peak = g.Speed;
                g.For(6, () => g.SetInput(brake: true));
                stopped = g.Position;
                g.For(10, () => g.SetInput(brake: true));
                after = g.Position;
                Assert.Equal(3, g.Rules._stars);
            }

            Assert.InRange(peak, 8f, 16f);
            Assert.True(Vector3.Distance(stopped, after) < 0.01f, "drift " + Vector3.Distance(stopped, after));
            // The first line is a header. The drive lasts 0.5 + 4 + 6 + 10 = 20.5 s, which at 60
            // frames per second is 1230 lines, allowed to vary by two.
            var lines = File.ReadAllLines(telemetry);
            Assert.Contains("\"meta\"", lines[0]);
            Assert.Contains("\"name\":\"Hatchback\"", lines[0]);
            // One line per frame; the trace shows the car speeding up, then still.
            Assert.InRange(lines.Length - 1, 60 * 20 + 28, 60 * 20 + 32);
            var last = System.Text.Json.JsonDocument.Parse(lines[^1]).RootElement;
            Assert.True(last.GetProperty("speed").GetSingle() < 0.01f);
            Assert.True(last.GetProperty("handbrake").GetBoolean());
        }
        finally
        {
            File.Delete(telemetry);
        }
    }

    /// <summary>
    /// The second case steers left; the fitted radius has no sign, so both directions share one
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void Full_steer_at_low_speed_drives_the_bicycle_model_circle(int car, float steer)
    {
        using var g = Gameplay.Start(car: car, levelJson: Gameplay.LevelJson(width: 300, length: 300));
        var path = new List<Vector2>();
        var spec = g.Spec;
        g.For(0.5);
        g.For(30, () =>
        {
            // Hold about 2 m/s.
            g.SetInput(gas: g.Speed < 2f ? 0.35f : 0f, steer: steer);
            // Points count from 8 s of game time on, which keeps the run-up from a standstill out
            // of the fit.
            if (g.Time < 8) return;
            // The path is traced at the middle of the rear axle, half a wheelbase behind the car's
            // origin, and projected on the ground plane.
            var rear = g.Car.Transform.TransformPoint(new Vector3(0f, 0f, -spec.Wheelbase / 2f));
            path.Add(new Vector2(rear.X, rear.Z));
        });

        var radius = CircleFit.Radius(path);
        Assert.InRange(radius, spec.TurningRadius * 0.8f, spec.TurningRadius * 1.2f);
    }

    [Fact]
    public void Hitting_a_wall_at_the_speed_cap_does_not_pass_through_it()
    {
        using var g = Gameplay.Start(levelJson: Gameplay.LevelJson("{\"template\": \"wall\", \"pos\": [0, 0, 12], \"size\": [10, 1.5, 0.5]}"));
        g.For(0.5);
        var cap = g.Drive.maxSpeed;
        // Setting the velocity directly gives an impact at the cap without needing a run-up.
        g.Body.Velocity = new Vector3(0f, 0f, cap);
        var maxFront = float.MinValue;
        g.For(3, () =>
        {
            g.SetInput(gas: 1f);
            // Tracking the furthest front position catches a car that passes into the wall for a
            // few frames and is pushed back, which the final position would hide.
            maxFront = MathF.Max(maxFront, g.Position.Z + g.Spec.BodySize.Z / 2f);
        });

        Assert.True(maxFront < 12.3f, "car front reached " + maxFront);
        Assert.True(g.Position.Z < 12f);
        // Three seconds of pushing against the wall cost one star of the three.
        Assert.Equal(2, g.Rules._stars);
    }

    [Fact]
    public void Results_agree_at_30_60_and_144_frames_per_second()
    {
        var reference = Drive(1f / 60f);
        foreach (var fps in new[] { 30f, 144f })
        {
            var (peak, stop, turn) = Drive(1f / fps);
            Assert.Equal(reference.Peak, peak, reference.Peak * 0.05f);
            // The tolerance is 5% of the distance from z -45, not of the coordinate, which could
            // lie near zero. A reference stop at z -5 would allow 2 m. Sideways offset and heading
            // have fixed minimums of 0.3 and 2 for the same reason.
            Assert.Equal(reference.Stop.Z, stop.Z, MathF.Abs(reference.Stop.Z - -45f) * 0.05f);
            Assert.Equal(reference.Stop.X, stop.X, MathF.Max(0.3f, MathF.Abs(reference.Stop.X) * 0.05f));
            Assert.Equal(reference.Turn, turn, MathF.Max(2f, MathF.Abs(reference.Turn) * 0.05f));
        }
    }

    private static (float Peak, Vector3 Stop, float Turn) Drive(float frameTime)
    {
        // The same script takes a different number of frames at each rate: 3 s of gas is 90 frames
        // at 30 per second and 432 at 144.
        using var g = Gameplay.Start(frameTime: frameTime);
        g.For(0.5);
        // Inputs keyed to game time: gas 3 s, a gentle right curve, brake.
        g.For(3, () => g.SetInput(gas: 1f));
        var peak = g.Speed;
        g.For(1, () => g.SetInput(gas: 0.3f, steer: 0.3f));
        g.For(6, () => g.SetInput(brake: true));
        return (peak, g.Position, Platform.Rotation.ToEuler(g.Car.Transform.Rotation).Y);
    }
}

/// <summary>
/// Needs at least three distinct points that do not lie on one line; otherwise the equations have
/// no single solution.
/// </summary>
internal static class CircleFit
{
    /// <summary>Least-squares circle through the points (algebraic fit).</summary>
    public static float Radius(List<Vector2> pts)
    {
        // The circle is written as x² + y² + Dx + Ey + F = 0, which is linear in D, E and F. These
        // sums are the terms of its least-squares equations.
        double sxx = 0, sxy = 0, syy = 0, sx = 0, sy = 0, sz = 0, sxz = 0, syz = 0;
        foreach (var p in pts)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sxx += x * x; sxy += x * y; syy += y * y; sx += x; sy += y; sz += z; sxz += x * z; syz += y * z;
        }
        var m = new double[3, 4] { { sxx, sxy, sx, -sxz }, { sxy, syy, sy, -syz }, { sx, sy, pts.Count, -sz } };
        // Elimination below the diagonal works without row swaps, since the matrix is symmetric
        // and positive definite for points that meet the precondition.
        for (var c = 0; c < 3; c++)
            for (var r = c + 1; r < 3; r++)
            {
                var f = m[r, c] / m[c, c];
                for (var k = c; k < 4; k++) m[r, k] -= f * m[c, k];
            }
        var sol = new double[3];
        // Back substitution runs from the last row up, because each row needs the unknowns solved
        // after it.
        for (var r = 2; r >= 0; r--)
        {
            var acc = m[r, 3];
            for (var k = r + 1; k < 3; k++) acc -= m[r, k] * sol[k];
            sol[r] = acc / m[r, r];
        }
        // The centre is (-D/2, -E/2) and the squared radius is cx² + cy² - F. For D -6, E 0 and F
        // -16 the centre is (3, 0) and the radius is the root of 9 + 16, which is 5.
        double cx = -sol[0] / 2, cy = -sol[1] / 2;
        return (float)Math.Sqrt(cx * cx + cy * cy - sol[2]);
    }
}
