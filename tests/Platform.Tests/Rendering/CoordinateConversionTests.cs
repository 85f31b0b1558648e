/*
 * Checks the step from the engine's left-handed space, where +Z is ahead, to right-handed view
 * space, where -Z is. Points go through ToRightHanded before the view matrix, whereas a model
 * matrix is converted whole and takes local points as they are. Both routes must agree on where a
 * point ends up.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CoordinateConversionTests
{
    [Fact]
    public void A_point_ahead_of_an_identity_camera_is_in_front_in_the_right_handed_view()
    {
        var view = CoordinateConversion.ViewMatrix(Vector3.Zero, Quaternion.Identity);

        var ahead = Vector3.Transform(CoordinateConversion.ToRightHanded(new Vector3(0, 0, 5)), view);
        var right = Vector3.Transform(CoordinateConversion.ToRightHanded(new Vector3(2, 0, 5)), view);
        var up = Vector3.Transform(CoordinateConversion.ToRightHanded(new Vector3(0, 3, 5)), view);

        // Right-handed views look down −Z.
        Assert.Equal(new Vector3(0, 0, -5), ahead);
        Assert.True(right.X > 0f);
        Assert.True(up.Y > 0f);
    }

    [Fact]
    public void A_turned_camera_sees_what_its_forward_points_at()
    {
        // A 90° yaw turns forward to +X. From x = 1 the point at x = 6 is five units ahead, hence
        // view z = -5.
        var rotation = Rotation.Euler(0, 90, 0);
        var view = CoordinateConversion.ViewMatrix(new Vector3(1, 0, 0), rotation);

        var p = Vector3.Transform(CoordinateConversion.ToRightHanded(new Vector3(6, 0, 0)), view);

        Assert.Equal(0f, p.X, 4);
        Assert.Equal(-5f, p.Z, 4);
    }

    [Fact]
    public void Model_matrix_places_local_points_at_their_mirrored_world_position()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 30, 0)) * Matrix4x4.CreateTranslation(4, 1, 7);
        var local = new Vector3(0.5f, 0.2f, 2f);

        var converted = Vector3.Transform(local, CoordinateConversion.ModelToRightHanded(world));

        // The reference takes the long way: transform in left-handed space, then mirror the
        // result.
        var expected = CoordinateConversion.ToRightHanded(Vector3.Transform(local, world));
        Assert.True(Vector3.Distance(expected, converted) < 1e-5f);
        // Rotation and translation alone have determinant 1, so a negative sign shows exactly the
        // handedness change.
        Assert.True(CoordinateConversion.ModelToRightHanded(world).GetDeterminant() < 0f, "the mirror flips winding");
    }
}
