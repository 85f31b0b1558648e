using Platform.Hosting;

namespace Platform.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly SceneRunner _run = new();

    public void Dispose() => _run.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down: forward tips to -Y
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_as_a_left_handed_y_up_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_order_applies_z_then_x_then_y()
    {
        var q = Rotation.Euler(90, 90, 0);
        // X first tips forward to -Y; the Y turn leaves that alone.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Rotation.Forward, q));
        // Right: X leaves it; Y turns it to -Z.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Rotation.Right, q));
        var r = Rotation.Euler(0, 90, 90);
        // Z first turns right to up; Y leaves up alone.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Rotation.Right, r));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var same = Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back));
        Assert.True(same < 0.01f, $"{back} differs by {same} degrees");
    }

    [Fact]
    public void Child_follows_parent_pose_and_scale()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(14, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position) * 1f);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_or_local_values()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(6, 1, 0);
        c.SetParent(a);
        Near(new Vector3(6, 1, 0), c.Position);
        Near(new Vector3(1, 1, 0), c.LocalPosition);
        c.SetParent(null, worldPositionStays: false);
        Near(new Vector3(1, 1, 0), c.Position);
    }

    [Fact]
    public void Children_by_index_detach_and_sibling_order()
    {
        var p = new GameObject("p").Transform;
        var a = new GameObject("a", p).Transform;
        var b = new GameObject("b", p).Transform;
        Assert.Equal(2, p.ChildCount);
        Assert.Same(a, p.GetChild(0));
        a.SetAsLastSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        p.DetachChildren();
        Assert.Equal(0, p.ChildCount);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Rotate_about_a_point_and_look_at()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Rotation.Up, 90);
        Near(new Vector3(0, 0, -1), t.Position);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        t.Rotate(Rotation.Up, 90);
        Near(new Vector3(-1, 0, 0), t.Forward);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates()
    {
        var inactive = new GameObject("off");
        inactive.SetActive(false);
        var probe = new GameObject("c").AddComponent<Probe>();
        probe.Transform.SetParent(inactive.Transform);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Throws<InvalidOperationException>(() => inactive.Transform.SetParent(probe.Transform));
    }
}
