using System.Numerics;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CullingTests
{
    private static Bounds Box(float x, float y, float z, float half = 0.5f) =>
        new(new Vector3(x - half, y - half, z - half), new Vector3(x + half, y + half, z + half));

    // A camera at the origin looking down +Z, 60° tall, 16:9, 0.3 to 100 m.
    private static readonly Frustum Ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the right
    [InlineData(-40f, 0f, 10f, false)]
    [InlineData(0f, 30f, 10f, false)]   // above
    [InlineData(0f, 0f, 150f, false)]   // beyond the far plane
    [InlineData(17.5f, 0f, 10f, true)]  // straddles the right edge (tan 30° × 16/9 × 10 ≈ 10.3 m, box reaches 17)
    [InlineData(0f, 0f, 0.1f, true)]    // reaches past the near plane
    public void Boxes_outside_the_camera_frustum_are_culled(float x, float y, float z, bool visible)
    {
        var half = x == 17.5f ? 7.5f : 0.5f;
        Assert.Equal(visible, Ahead.Intersects(Box(x, y, z, half)));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        using var run = new SceneRunner();
        var camera = run.Build(() =>
        {
            var go = new GameObject("cam");
            go.Transform.Position = new Vector3(5f, 2f, 5f);
            go.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // faces +X
            return go.AddComponent<Camera>();
        });
        var frustum = Frustum.Of(camera, 1f);
        Assert.True(frustum.Intersects(Box(25f, 2f, 5f)));
        Assert.False(frustum.Intersects(Box(5f, 2f, 25f)));
        Assert.False(frustum.Intersects(Box(-15f, 2f, 5f)));
    }

    [Fact]
    public void The_shadow_volume_follows_the_camera_and_keeps_casters_that_reach_into_it()
    {
        var light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var volume = new ShadowVolume(light, new Vector3(0f, 3f, -50f), Vector3.UnitZ, 55f, 16f / 9f, 0.2f, 36f, 1024);

        // The covered sphere lies ahead of the camera and holds its view up to the shadow distance.
        Assert.True(volume.Center.Z > -50f);
        Assert.True(Vector3.Distance(volume.Center, new Vector3(0f, 3f, -50f + 36f)) <= volume.Radius + 1e-3f);
        Assert.True(volume.Casts(Box(0f, 0.3f, -40f)));
        Assert.True(volume.Casts(Box(0f, 0.3f, -15f)));
        Assert.False(volume.Casts(Box(0f, 0.3f, 60f)));     // far beyond the shadowed distance
        Assert.False(volume.Casts(Box(0f, 0.3f, -150f)));   // far behind the camera
        // A tall pole outside the sphere but towards the light still throws its shadow into it.
        var towardsLight = volume.Center - light * (volume.Radius + 20f);
        Assert.True(volume.Casts(Box(towardsLight.X, towardsLight.Y, towardsLight.Z, 1f)));
    }

    [Fact]
    public void The_shadow_volume_moves_in_whole_texels()
    {
        var light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var a = new ShadowVolume(light, new Vector3(0f, 3f, 0f), Vector3.UnitZ, 55f, 1.5f, 0.2f, 36f, 1024);
        var b = new ShadowVolume(light, new Vector3(0.013f, 3f, 0.021f), Vector3.UnitZ, 55f, 1.5f, 0.2f, 36f, 1024);
        var texel = 2f * a.Radius / 1024;
        var dx = Vector3.Dot(b.Center - a.Center, a.Right) / texel;
        var dy = Vector3.Dot(b.Center - a.Center, a.Up) / texel;
        Assert.Equal(MathF.Round(dx), dx, 2);
        Assert.Equal(MathF.Round(dy), dy, 2);
    }

    [Fact]
    public void Repeated_meshes_of_one_material_and_colour_sort_into_one_batch_and_cull_per_camera()
    {
        using var run = new SceneRunner();
        var renderers = run.Build(() =>
        {
            var cone = Meshes.Cone(0.2f, 0.7f);
            var box = Meshes.Box(Vector3.One);
            var paint = new Material("paint", Color.White);
            var glass = new Material("glass", Color.White);
            var list = new List<MeshRenderer>();
            MeshRenderer Add(Mesh mesh, Material material, Vector3 at)
            {
                var r = new GameObject("r") { Transform = { Position = at } }.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                list.Add(r);
                return r;
            }
            for (var i = 0; i < 300; i++)
            {
                Add(box, glass, new Vector3(0f, 0f, 5f + i));
                Add(cone, paint, new Vector3(i % 2 == 0 ? -3f : 3f, 0f, -150f + i));
            }
            var red = new MaterialPropertyBlock();
            red.SetColor(MaterialPropertyBlock.ColorProperty, Color.Red);
            Add(cone, paint, new Vector3(0f, 0f, 10f)).SetPropertyBlock(red);
            return list;
        });

        var queue = new RenderQueue();
        queue.Collect(renderers);
        Assert.Equal(601, queue.Count);
        var runs = 1;
        for (var i = 1; i < queue.Count; i++)
            if (!queue.SameBatch(i - 1, i)) runs++;
        Assert.Equal(3, runs); // the boxes, the cones and the one red cone

        var visible = new List<int>();
        queue.Cull(in Ahead, visible);
        // Ahead sees the boxes from z 5 to 100, the cones at z ≥ 0 (the row ends at z 149) and the red cone.
        var expected = 0;
        foreach (var r in renderers)
            if (Ahead.Intersects(r.WorldBounds)) expected++;
        Assert.Equal(expected, visible.Count);
        Assert.InRange(visible.Count, 150, 300);
        for (var i = 1; i < visible.Count; i++) Assert.True(visible[i] > visible[i - 1], "culling keeps the batch order");
    }
}
