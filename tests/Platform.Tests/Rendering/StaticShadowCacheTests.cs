using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// What stands still keeps its shadows in a map drawn only when that map goes out of date; what moves is
/// drawn over it each frame, and nothing that moved may leave its old shadow behind.
/// </summary>
public class StaticShadowCacheTests
{
    private const int MapSize = 1024;
    private const int Settle = 5;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private static readonly Vector3 Camera = new(0f, 3f, -10f);

    /// <summary>Six cones ahead of the camera, the shadow cache and the lists one frame fills.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly SceneRunner _run = new();
        private readonly RenderQueue _queue = new();
        private readonly List<int> _casters = new();
        private readonly List<MeshRenderer> _drawn = new();

        public Fixture()
        {
            Cones = _run.Build(ConeRow.Build);
        }

        public List<MeshRenderer> Cones { get; }
        public StaticShadowCache Cache { get; } = new() { SettleFrames = Settle };
        public List<MeshRenderer> Still { get; } = new();
        public List<MeshRenderer> Moving { get; } = new();
        public Vector3 CameraAt { get; set; } = Camera;
        public Vector3 LightDirection { get; set; } = Light;
        public bool Placed { get; private set; }

        /// <summary>One frame of the shadow pass: true when the still map is drawn again.</summary>
        public bool Frame()
        {
            var centre = ShadowVolume.FitCentre(CameraAt, Vector3.UnitZ, 55f, 16f / 9f, 0.2f, 36f, out var radius);
            Placed = Cache.Place(LightDirection, centre, radius, CameraAt, MapSize);
            var volume = Cache.Volume;
            _drawn.Clear();
            foreach (var cone in Cones) if (cone.IsActiveAndEnabled) _drawn.Add(cone);
            _queue.Collect(_drawn);
            _queue.Cull(in volume, Cache.Viewer, 0f, _casters);
            var still = new List<int>();
            var moving = new List<int>();
            var redraw = Cache.Sort(_queue, _casters, still, moving);
            Still.Clear();
            Moving.Clear();
            foreach (var i in still) Still.Add(_queue[i].Renderer);
            foreach (var i in moving) Moving.Add(_queue[i].Renderer);
            return redraw;
        }

        /// <summary>Runs frames until the still map is drawn again; the number of frames it took.</summary>
        public int FramesUntilRedraw(int limit = 100)
        {
            for (var n = 1; n <= limit; n++)
                if (Frame()) return n;
            return -1;
        }

        /// <summary>Frames until everything has settled into the still map (the state of a level at rest).</summary>
        public void Settled()
        {
            for (var n = 0; n < 3 * Settle; n++) Frame();
            Assert.Empty(Moving);
            Assert.False(Frame());
        }

        public void Dispose() => _run.Dispose();
    }

    [Fact]
    public void A_level_at_rest_draws_its_still_map_once_its_casters_have_settled_then_nothing()
    {
        using var f = new Fixture();
        Assert.True(f.Frame());
        Assert.Empty(f.Still);
        Assert.Equal(6, f.Moving.Count);      // until they have kept still, they are drawn over the map

        Assert.Equal(Settle, f.FramesUntilRedraw());
        Assert.Equal(6, f.Still.Count);
        Assert.Empty(f.Moving);
        for (var n = 0; n < 50; n++) Assert.False(f.Frame());
        Assert.Empty(f.Moving);
    }

    [Fact]
    public void A_caster_that_keeps_moving_is_drawn_over_the_map_each_frame_and_the_map_stays()
    {
        using var f = new Fixture();
        f.Settled();
        for (var n = 0; n < 40; n++)
        {
            f.Cones[2].Transform.Position += new Vector3(0f, 0f, 0.05f);
            var redraw = f.Frame();
            // The first move takes its shadow out of the map; after that the map holds.
            Assert.Equal(n == 0, redraw);
            Assert.Equal(new[] { f.Cones[2] }, f.Moving);
        }
    }

    [Theory]
    [InlineData("moved a millimetre", 5, 1)]
    [InlineData("turned", 5, 1)]
    [InlineData("given another mesh", 5, 1)]
    [InlineData("its shared mesh edited", 0, 6)]
    [InlineData("disabled", 5, 0)]
    [InlineData("its object deactivated", 5, 0)]
    [InlineData("stopped casting", 5, 0)]
    public void A_caster_in_the_map_that_changes_or_goes_draws_the_map_again_without_it(string change, int still, int moving)
    {
        using var f = new Fixture();
        f.Settled();
        var cone = f.Cones[4];
        switch (change)
        {
            case "moved a millimetre": cone.Transform.Position += new Vector3(0.001f, 0f, 0f); break;
            case "turned": cone.Transform.Rotation = Rotation.Euler(0f, 30f, 0f); break;
            case "given another mesh": cone.Mesh = Meshes.Cone(0.2f, 0.8f); break;
            case "its shared mesh edited": cone.Mesh!.MarkChanged(); break;
            case "disabled": cone.Enabled = false; break;
            case "its object deactivated": cone.GameObject.SetActive(false); break;
            case "stopped casting": cone.CastShadows = false; break;
        }
        Assert.True(f.Frame());
        Assert.DoesNotContain(cone, f.Still);
        Assert.Equal(still, f.Still.Count);
        Assert.Equal(moving, f.Moving.Count);
        // What changed and then keeps still goes back into the map once it has settled.
        if (moving > 0)
        {
            Assert.Equal(Settle, f.FramesUntilRedraw());
            Assert.Equal(6, f.Still.Count);
            Assert.Empty(f.Moving);
        }
    }

    [Fact]
    public void Casters_coming_to_rest_one_after_another_redraw_the_map_at_most_once_per_settling_time()
    {
        using var f = new Fixture();
        f.Settled();
        // Knock three cones at once, then let them come to rest one frame apart.
        for (var i = 0; i < 3; i++) f.Cones[i].Transform.Position += Vector3.UnitY;
        Assert.True(f.Frame());
        f.Cones[1].Transform.Position += Vector3.UnitY;
        f.Cones[2].Transform.Position += Vector3.UnitY;
        Assert.False(f.Frame());
        f.Cones[2].Transform.Position += Vector3.UnitY;
        Assert.False(f.Frame());
        var redraws = 0;
        for (var n = 0; n < 4 * Settle; n++) if (f.Frame()) redraws++;
        // The first cone back at rest redraws the map; the other two wait for the next settling time and go in together.
        Assert.Equal(2, redraws);
        Assert.Empty(f.Moving);
    }

    [Fact]
    public void The_volume_stays_while_the_camera_moves_within_the_margin_and_always_covers_its_view()
    {
        using var f = new Fixture();
        f.Settled();
        var placedAt = f.Cache.Volume.Center;
        var redraws = 0;
        var moves = 0;
        for (var n = 1; n <= 200; n++)
        {
            f.CameraAt = Camera + new Vector3(0f, 0f, n * 0.1f);      // 20 m at 10 cm a frame
            if (f.Frame()) redraws++;
            if (f.Placed) moves++;
            // The sphere the camera needs shadows in lies inside the map's square.
            var centre = ShadowVolume.FitCentre(f.CameraAt, Vector3.UnitZ, 55f, 16f / 9f, 0.2f, 36f, out var radius);
            var v = f.Cache.Volume;
            var d = centre - v.Center;
            Assert.True(MathF.Abs(Vector3.Dot(d, v.Right)) + radius <= v.Radius + 0.01f);
            Assert.True(MathF.Abs(Vector3.Dot(d, v.Up)) + radius <= v.Radius + 0.01f);
        }
        // Every move of the volume draws the map again, and the map moves only every margin's worth of travel.
        Assert.InRange(moves, 20f / (StaticShadowCache.DefaultMargin + 1f), 20f / StaticShadowCache.DefaultMargin + 1f);
        Assert.True(redraws >= moves);
        Assert.NotEqual(placedAt, f.Cache.Volume.Center);
        // It moves in whole texels of its own grid, so edges do not crawl.
        var texel = 2f * f.Cache.Volume.Radius / MapSize;
        var shift = f.Cache.Volume.Center - placedAt;
        var dx = Vector3.Dot(shift, f.Cache.Volume.Right) / texel;
        Assert.Equal(MathF.Round(dx), dx, 2);
    }

    [Fact]
    public void A_turned_light_or_a_cleared_cache_draws_the_map_again()
    {
        using var f = new Fixture();
        f.Settled();
        f.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.4f));
        Assert.True(f.Frame());
        Assert.True(f.Placed);
        f.Settled();
        f.Cache.Clear();
        Assert.True(f.Frame());
        Assert.Equal(6, f.Moving.Count);
    }
}
