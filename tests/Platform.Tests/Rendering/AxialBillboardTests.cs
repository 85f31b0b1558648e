/*
 * Checks that a billboard turns only about its own up axis, whatever its pose and scale. The
 * theory compares the turned matrix with the input: same up direction, same position, and a front
 * (+Z) that matches the viewer's direction across the axis. The fact covers the degenerate viewer
 * on the axis itself.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Flat stand-ins of round bodies turn about their own up axis to face the viewer.</summary>
public class AxialBillboardTests
{
    /// <summary>
    /// System.Numerics transforms row vectors, so the products read left to right: scale, then
    /// rotate, then translate.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector3> Cases => new()
    {
        { "upright, viewer ahead and to the left", Matrix4x4.CreateTranslation(3f, 0f, 10f), new Vector3(-20f, 2f, -30f) },
        { "upright and yawed, viewer behind", Matrix4x4.CreateRotationY(2.1f) * Matrix4x4.CreateTranslation(-4f, 0f, 5f), new Vector3(0f, 1.5f, 60f) },
        { "scaled unevenly", Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(-0.7f) * Matrix4x4.CreateTranslation(1f, 0f, 1f), new Vector3(30f, 5f, -2f) },
        { "knocked over, lying across the road", Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 0.2f, 8f), new Vector3(5f, 3f, -20f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stand_in_turns_about_its_own_up_axis_until_its_front_looks_at_the_viewer(string name, Matrix4x4 world, Vector3 viewer)
    {
        var turned = AxialBillboard.TurnToward(in world, viewer);

        // The second row is where local Y lands; it is normalized because the world matrix may
        // carry scale.
        var up = Vector3.Normalize(new Vector3(world.M21, world.M22, world.M23));
        Assert.True(Vector3.Distance(up, Vector3.Normalize(new Vector3(turned.M21, turned.M22, turned.M23))) < 1e-4f, name + ": the up axis moved");
        Assert.Equal(world.Translation, turned.Translation);
        // The front, and the viewer seen across the up axis, point the same way.
        var front = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, turned));
        var toViewer = viewer - world.Translation;
        // Drops the part along the axis, which no turn about it can reach. In the first case (-23,
        // 2, -40) becomes (-23, 0, -40).
        toViewer -= Vector3.Dot(toViewer, up) * up;
        Assert.True(Vector3.Dot(front, Vector3.Normalize(toViewer)) > 0.9999f, name + ": front " + front + ", viewer " + Vector3.Normalize(toViewer));
    }

    [Fact]
    public void A_viewer_on_the_axis_leaves_the_stand_in_as_it_stands()
    {
        // The viewer's offset is (0, 40, 0), all of it along the up axis, so no facing direction
        // exists and the matrix must come back unchanged.
        var world = Matrix4x4.CreateRotationY(1f) * Matrix4x4.CreateTranslation(2f, 0f, 3f);
        Assert.Equal(world, AxialBillboard.TurnToward(in world, new Vector3(2f, 40f, 3f)));
    }
}
