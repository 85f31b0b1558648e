namespace Game.Tests.Screens;

/// <summary>The tutorial course can be driven: down the lane, round the turn, into the first bay and backwards into the second, without a knock.</summary>
public class CourseDriveTests
{
    [Fact]
    public void A_careful_driver_takes_the_turn_parks_straight_in_and_reverse_parks_without_a_knock()
    {
        using var g = Gameplay.Start(mode: 1);
        g.For(0.5);
        var slot1 = g.Object("slot1", g.Levels._mode1!.Transform).GetComponent<ParkingSlotObj>()!;
        var waypoints = new[] { new Vector2(0f, -24f), new Vector2(3f, -15f), new Vector2(10f, -12f), new Vector2(22f, -12f) };
        var next = 0;
        g.For(40, () =>
        {
            var p = new Vector2(g.Position.X, g.Position.Z);
            while (next < waypoints.Length - 1 && Vector2.Distance(p, waypoints[next]) < 2.5f) next++;
            var target = waypoints[next];
            var forward = g.Car.Transform.Forward;
            var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            var wanted = MathF.Atan2(target.X - p.X, target.Y - p.Y) * 180f / MathF.PI;
            var steer = Math.Clamp(Mathf.DeltaAngle(heading, wanted) / 25f, -1f, 1f);
            var left = next == waypoints.Length - 1 ? Vector2.Distance(p, target) : 99f;
            var speedWanted = Math.Clamp(left * 0.5f, 0f, 3f);
            var brake = left < 0.35f || g.Speed > speedWanted + 0.4f;
            g.SetInput(gas: brake ? 0f : 0.45f, steer: steer, brake: brake);
        });
        Assert.True(slot1.isJobCompleted, "stopped at " + g.Position);
        Assert.Equal(3, g.Rules._stars);

        // Reverse straight back into the second bay, holding the heading.
        var slot2 = g.Object("slot2", g.Levels._mode1!.Transform).GetComponent<ParkingSlotObj>()!;
        g.For(25, () =>
        {
            var forward = g.Car.Transform.Forward;
            var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            // Backing up, the wheel turns the tail the other way: steer against the heading error.
            var drift = 12f - (-g.Position.Z);
            var steer = Math.Clamp(Mathf.DeltaAngle(90f, heading) / 10f + drift * 0.3f, -1f, 1f);
            var left = g.Position.X - 8f;
            var speedWanted = Math.Clamp(left * 0.5f, 0f, 2.5f);
            var brake = left < 0.3f || g.Speed > speedWanted + 0.4f;
            g.SetInput(gas: brake ? 0f : 0.4f, steer: steer, brake: brake, reverse: true);
        });
        Assert.True(slot2.isJobCompleted, "stopped at " + g.Position + " heading " + g.Car.Transform.Forward);
        Assert.Equal(3, g.Rules._stars);
    }
}
