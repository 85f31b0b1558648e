using Platform.Hosting;
using Platform.Rendering;

namespace Game.Tests.Level;

public class ModelLodTests
{
    [Fact]
    public void A_cone_has_two_far_meshes_each_with_a_fraction_of_the_triangles_that_fill_the_same_box()
    {
        using var run = new SceneRunner();
        var mesh = run.Build(() => Models.Cone().GetComponentInChildren<MeshRenderer>()!).Mesh!;
        var far = Assert.IsType<Mesh>(mesh.Lod);
        var farthest = Assert.IsType<Mesh>(far.Lod);
        Assert.Null(farthest.Lod);
        Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount, $"{far.TriangleCount} of {mesh.TriangleCount}");
        Assert.True(farthest.TriangleCount * 5 <= far.TriangleCount * 4, $"{farthest.TriangleCount} of {far.TriangleCount}");
        foreach (var lod in new[] { far, farthest })
        {
            Assert.True(Vector3.Distance(mesh.Bounds.Min, lod.Bounds.Min) < 0.02f);
            Assert.True(Vector3.Distance(mesh.Bounds.Max, lod.Bounds.Max) < 0.02f);
            Assert.NotNull(lod.Colors);
        }
    }
}
