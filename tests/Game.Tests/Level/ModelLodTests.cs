/*
 * Walks the chain of simplified meshes that hangs off a cone's mesh through Mesh.Lod, and checks
 * that each link is cheaper than the one before, has colours, and keeps the cone's extent down to
 * a flat last mesh turned to the viewer.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Game.Tests.Level;

public class ModelLodTests
{
    [Fact]
    public void A_cone_has_a_chain_of_far_meshes_each_with_fewer_triangles_ending_in_a_cut_out_of_its_outline()
    {
        using var run = new SceneRunner();
        var mesh = run.Build(() => Models.Cone().GetComponentInChildren<MeshRenderer>()!).Mesh!;
        var far = Assert.IsType<Mesh>(mesh.Lod);
        Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount, $"{far.TriangleCount} of {mesh.TriangleCount}");
        var levels = 0;
        Mesh last = mesh;
        for (Mesh? lod = far, previous = mesh; lod != null; previous = lod, lod = lod.Lod, levels++)
        {
            // Integer form of "at most 85 % of the previous link": after 100 triangles the next
            // may have 85.
            Assert.True(lod.TriangleCount * 20 <= previous.TriangleCount * 17, $"{lod.TriangleCount} of {previous.TriangleCount}");
            Assert.NotNull(lod.Colors);
            last = lod;
            // A mesh that faces the viewer is flat, so its depth cannot match the cone's; its
            // width and height are compared after the loop.
            if (lod.FacesViewer) continue;
            Assert.True(Vector3.Distance(mesh.Bounds.Min, lod.Bounds.Min) < 0.02f);
            Assert.True(Vector3.Distance(mesh.Bounds.Max, lod.Bounds.Max) < 0.02f);
        }
        Assert.Equal(2, levels);
        // The furthest is flat, turned to face the viewer: as wide and as tall as the cone, no depth.
        Assert.True(last.FacesViewer && last.Lod == null);
        Assert.True(last.Bounds.Size.Z < 1e-6f, "depth " + last.Bounds.Size.Z);
        Assert.True(MathF.Abs(mesh.Bounds.Min.X - last.Bounds.Min.X) < 0.02f && MathF.Abs(mesh.Bounds.Max.X - last.Bounds.Max.X) < 0.02f);
        Assert.True(MathF.Abs(mesh.Bounds.Min.Y - last.Bounds.Min.Y) < 0.02f && MathF.Abs(mesh.Bounds.Max.Y - last.Bounds.Max.Y) < 0.02f);
    }
}
