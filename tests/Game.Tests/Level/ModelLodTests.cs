using Platform.Hosting;
using Platform.Rendering;

namespace Game.Tests.Level;

public class ModelLodTests
{
    [Fact]
    public void A_cone_has_a_far_mesh_with_a_fraction_of_the_triangles_that_fills_the_same_box()
    {
        using var run = new SceneRunner();
        var mesh = run.Build(() => Models.Cone().GetComponentInChildren<MeshRenderer>()!).Mesh!;
        var far = Assert.IsType<Mesh>(mesh.Lod);
        Assert.True(far.TriangleCount * 3 <= mesh.TriangleCount, $"{far.TriangleCount} of {mesh.TriangleCount}");
        Assert.True(Vector3.Distance(mesh.Bounds.Min, far.Bounds.Min) < 0.02f);
        Assert.True(Vector3.Distance(mesh.Bounds.Max, far.Bounds.Max) < 0.02f);
        Assert.NotNull(far.Colors);
    }
}
