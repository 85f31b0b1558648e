/*
 * Pins down how cameras are chosen, ordered and mapped to the window. Each test builds its cameras
 * inside a SceneRunner, which is disposed at the end, and then queries the static Camera members
 * or one camera's projection. Screen coordinates start at the top left with Y growing downward,
 * while viewport fractions start at the bottom.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_is_the_enabled_tagged_camera_with_the_lowest_depth()
    {
        using var run = new SceneRunner();
        var (low, high, untagged) = run.Build(() =>
        {
            var a = new GameObject("a") { Tag = "MainCamera" }.AddComponent<Camera>();
            a.Depth = -1;
            var b = new GameObject("b") { Tag = "MainCamera" }.AddComponent<Camera>();
            b.Depth = 5;
            var c = new GameObject("c").AddComponent<Camera>();
            c.Depth = -10;
            return (a, b, c);
        });

        // The untagged camera has the lowest depth, -10, yet the tag rules it out, so -1 wins over
        // 5.
        Assert.Same(low, Camera.Main);
        low.Enabled = false;
        Assert.Same(high, Camera.Main);
        // Deactivating the object must count like disabling the component: both take a camera out
        // of Main and AllEnabled.
        high.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Single(Camera.AllEnabled);
        Assert.Same(untagged, Camera.AllEnabled[0]);
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth()
    {
        using var run = new SceneRunner();
        var cams = run.Build(() =>
        {
            var list = new List<Camera>();
            // Two cameras share depth -1, so the expected order also fixes ties: the one created
            // first draws first.
            foreach (var d in new[] { 3f, -1f, 2f, -1f })
            {
                var c = new GameObject("c" + d).AddComponent<Camera>();
                c.Depth = d;
                list.Add(c);
            }
            return list;
        });
        var order = new List<Camera>();

        Camera.GetDrawOrder(order);

        Assert.Equal(new[] { cams[1], cams[3], cams[2], cams[0] }, order);
    }

    /// <summary>
    /// The top edge is (1 - y - h) × height: 0.75 + 0.25 gives 0, and 0 + 0.5 gives 360. The last
    /// row is clipped to the window: x 0.9 to 1.4 ends at 1, leaving 128 pixels, and y -0.2 to 0.3
    /// starts at 0, leaving 216 pixels from 504 down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0.3f, 0.75f, 0.4f, 0.25f, 384, 0, 512, 180)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 640, 360, 640, 360)]
    [InlineData(0.9f, -0.2f, 0.5f, 0.5f, 1152, 504, 128, 216)]
    public void Viewport_maps_to_window_pixels_from_the_top_left(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        using var run = new SceneRunner();
        var camera = run.Build(() => new GameObject("c").AddComponent<Camera>());
        camera.Viewport = (x, y, w, h);

        Assert.Equal((px, py, pw, ph), camera.PixelRect(1280, 720));
    }

    [Fact]
    public void World_to_screen_and_back_agree_and_right_is_right()
    {
        using var run = new SceneRunner();
        var camera = run.Build(() => new GameObject("c").AddComponent<Camera>());
        // Ten units behind the z = 0 plane at height 2, so the point (0, 2, 0) lands in the
        // window's centre with depth 10.
        camera.Transform.Position = new Vector3(0, 2, -10);

        var ahead = camera.WorldToScreenPoint(new Vector3(0, 2, 0), 1280, 720);
        var right = camera.WorldToScreenPoint(new Vector3(3, 2, 0), 1280, 720);
        var up = camera.WorldToScreenPoint(new Vector3(0, 4, 0), 1280, 720);

        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        var (origin, dir) = camera.ScreenPointToRay(new Vector2(right.X, right.Y), 1280, 720);
        // Follows the ray to the plane z = 0, where the projected point lay; dividing by dir.Z
        // makes this work for any length of dir.
        var hit = origin + dir * ((0 - origin.Z) / dir.Z);
        Assert.Equal(3f, hit.X, 3);
        Assert.Equal(2f, hit.Y, 3);
    }
}
