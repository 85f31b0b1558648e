using Platform.Hosting;
using Platform.Rendering;

namespace Game.Tests.Level;

public class ModelLodTests
{
    [Fact]
    public void A_cone_has_a_chain_of_far_meshes_each_with_fewer_triangles_that_fill_the_same_box()
    {
        using var run = new SceneRunner();
        var mesh = run.Build(() => Models.Cone().GetComponentInChildren<MeshRenderer>()!).Mesh!;
        var far = Assert.IsType<Mesh>(mesh.Lod);
        Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount, $"{far.TriangleCount} of {mesh.TriangleCount}");
        var levels = 0;
        for (Mesh? lod = far, previous = mesh; lod != null; previous = lod, lod = lod.Lod, levels++)
        {
            Assert.True(lod.TriangleCount * 20 <= previous.TriangleCount * 17, $"{lod.TriangleCount} of {previous.TriangleCount}");
            Assert.True(Vector3.Distance(mesh.Bounds.Min, lod.Bounds.Min) < 0.02f);
            Assert.True(Vector3.Distance(mesh.Bounds.Max, lod.Bounds.Max) < 0.02f);
            Assert.NotNull(lod.Colors);
        }
        Assert.Equal(3, levels);
    }
}
