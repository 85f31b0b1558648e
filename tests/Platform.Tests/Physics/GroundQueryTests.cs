using Platform.Physics;

namespace Platform.Tests.Physics;

public class GroundQueryTests
{
    /// <summary>
    /// The wheels' ground cast must find what the general cast finds: static boxes turned every way
    /// (slabs), a static sphere (Jitter's own cast), a heavy kinematic deck, light bodies it must skip,
    /// a trigger and the car itself; rays from inside, from above and past everything.
    /// </summary>
    [Fact]
    public void The_ground_cast_finds_the_same_nearest_hit_as_the_general_cast()
    {
        using var world = new PhysicsWorld();
        var road = world.CreateStaticBody(new Vector3(0f, -0.5f, 0f));
        road.AddBox(new Vector3(40f, 1f, 40f));
        var ramp = world.CreateStaticBody(new Vector3(3f, 0.2f, 4f), Rotation.Euler(12f, 30f, 5f));
        ramp.AddBox(new Vector3(3f, 0.6f, 5f), new Vector3(0.3f, 0.1f, -0.2f), Rotation.Euler(0f, 0f, 8f));
        var kerb = world.CreateStaticBody(new Vector3(-4f, 0f, 0f));
        kerb.AddSphere(0.6f);
        var deck = world.CreateBody(new Vector3(0f, 0.4f, -6f));
        deck.AddBox(new Vector3(4f, 0.3f, 4f));
        deck.Mass = 5000f;
        deck.IsKinematic = true;
        var cone = world.CreateBody(new Vector3(1f, 0.3f, 0f));
        cone.AddBox(new Vector3(0.4f, 0.6f, 0.4f));
        cone.Mass = 3f;
        var trigger = world.CreateStaticBody(new Vector3(-1f, 0.5f, 1f));
        trigger.AddBox(new Vector3(2f, 1f, 2f)).IsTrigger = true;
        var car = world.CreateBody(new Vector3(0f, 1f, 0f));
        car.AddBox(new Vector3(1.8f, 0.6f, 4f));
        car.Mass = 1200f;
        world.Step(0.001f);

        var random = new Random(7);
        var compared = 0;
        for (var i = 0; i < 4000; i++)
        {
            var origin = new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 3f - 0.3f, random.NextSingle() * 16f - 10f);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f - random.NextSingle(), random.NextSingle() - 0.5f));
            var length = 0.2f + random.NextSingle() * 3f;
            var expected = world.RaycastInternal(origin, direction, length, car, true, out var a, 600f);
            var actual = world.GroundCast(origin, direction, length, car, 600f, out var b);
            Assert.Equal(expected, actual);
            if (!expected) continue;
            compared++;
            Assert.True(Math.Abs(a.Distance - b.Distance) < 2e-3f, $"ray {i}: distance {a.Distance} ({a.Body?.Position}) vs {b.Distance} ({b.Body?.Position}) from {origin}");
            // Where two shapes are hit at the same distance (a ray starting inside both) either may answer.
            if (a.Distance > 1e-4f) Assert.Same(a.Collider, b.Collider);
            // Jitter's iterative cast bends a face's normal slightly near its edges; the slabs give the face's own.
            Assert.True(Vector3.Distance(a.Normal, b.Normal) < 0.02f, $"ray {i}: normal {a.Normal} vs {b.Normal}");
            if (a.Collider == road.GetCollider(0) && a.Distance > 1e-4f) Assert.Equal(Vector3.UnitY, b.Normal);
        }
        Assert.InRange(compared, 1000, 4000);
    }
}
