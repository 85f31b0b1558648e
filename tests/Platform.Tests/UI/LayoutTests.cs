/*
 * Checks how anchors, pivot, offsets, rotation and scale become rectangles in window pixels, and
 * how the canvas scale follows the window size. The tests build elements with the UiFixture
 * helpers and read them back with GetWindowRect. Anchors and anchored positions count upwards from
 * the bottom left, while window rectangles count downwards from the top left, so an expected Y is
 * measured from the top. Tests that set no size rely on a 1920×1080 window, where the scale is 1.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.666667)]
    [InlineData(3840, 2160, 2.0)]
    [InlineData(1440, 1080, 0.866025)] // 4:3: geometric mean of 0.75 and 1
    [InlineData(2560, 1080, 1.154701)] // 21:9
    public void Canvas_scale_is_the_geometric_mean_of_width_and_height_ratios(int w, int h, double expected)
    {
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var size = canvas.GetComponent<RectTransform>()!.Size;
        // The canvas measures the window in its own units. At 1440×1080 that is about 1663×1247,
        // so its size is not fixed at 1920×1080 when the aspect ratio differs.
        Assert.Equal(w / expected, size.X, 1);
        Assert.Equal(h / expected, size.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080, 1680, 630, 180, 300)]
    [InlineData(1280, 720, 1120, 420, 120, 200)]
    [InlineData(3840, 2160, 3360, 1260, 360, 600)]
    public void Corner_anchored_rect_keeps_its_margin_from_the_corner(int w, int h, float x, float y, float rw, float rh)
    {
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        // The centre lies 150 left of and 300 above the bottom right corner. At 1920×1080 the left
        // edge is 1920 - 150 - 90 = 1680 and the top 1080 - 300 - 150 = 630; at 1280×720
        // everything shrinks by 2/3, to 1120 and 420.
        var pedal = NewRect("Gas", canvas.Transform, new Vector2(1, 0), new Vector2(-150, 300), new Vector2(180, 300));
        var r = pedal.GetWindowRect();
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(rw, r.Width, 1);
        Assert.Equal(rh, r.Height, 1);
    }

    [Fact]
    public void Right_anchor_stays_at_the_right_edge_of_a_square_window()
    {
        Screen.SetSize(1000, 1000);
        var canvas = NewCanvas();
        // The centre is 50 in from the top right corner and the rect is 100 wide and high, so it
        // touches both window edges at any scale.
        var rect = NewRect("R", canvas.Transform, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));
        var scale = canvas.ScaleFactor;
        var r = rect.GetWindowRect();
        Assert.Equal(1000 - 100 * scale, r.X, 2);
        Assert.Equal(0, r.Y, 2);
    }

    [Fact]
    public void Stretched_rects_follow_parent_size_with_offsets_and_nest()
    {
        var canvas = NewCanvas();
        var panel = NewRect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        var inner = new GameObject("Inner", panel.Transform).AddComponent<RectTransform>();
        inner.AnchorMin = new Vector2(0, 0);
        inner.AnchorMax = new Vector2(1, 0.5f);
        // Where the anchors are apart, SizeDelta is added to the distance between them: 800 - 40 =
        // 760 wide and 200 - 20 = 180 high.
        inner.SizeDelta = new Vector2(-40, -20);
        var r = inner.GetWindowRect();
        // Panel spans x 560..1360, y (top-left) 340..740; inner: its bottom half minus 20 / 10 px each side.
        Assert.Equal(580, r.X, 2);
        Assert.Equal(760, r.Width, 2);
        // The panel's bottom half runs from 540 to 740 in window coordinates; 10 px in from its
        // top is 550.
        Assert.Equal(550, r.Y, 2);
        Assert.Equal(180, r.Height, 2);
    }

    [Fact]
    public void Pivot_rotation_and_scale_shape_the_screen_rect_and_hit_area()
    {
        var canvas = NewCanvas();
        var bar = NewRect("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = bar.GetWindowRect();
        // A quarter turn swaps the sides of the surrounding rectangle.
        Assert.Equal(100, r.Width, 2);
        Assert.Equal(400, r.Height, 2);
        // The turned bar reaches 200 px up and down from its centre but only 50 px sideways, so
        // 190 px is a hit one way and a miss the other.
        Assert.True(bar.ContainsScreenPoint(new Vector2(960, 540 + 190)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(960 + 190, 540)));

        bar.LocalEulerAngles = Vector3.Zero;
        // With the pivot in the bottom left corner, that corner sits at the window's centre and
        // the bar would extend right and up, from 440 to 540. The negative Y scale below turns it
        // over, to 540 to 640.
        bar.Pivot = new Vector2(0, 0);
        bar.LocalScale = new Vector3(1, -1, 1);
        r = bar.GetWindowRect();
        Assert.Equal(960, r.X, 2);
        Assert.Equal(540, r.Y, 2); // flipped downwards from the pivot
    }

    [Fact]
    public void Setting_screen_position_moves_the_anchored_position()
    {
        Screen.SetSize(1280, 720);
        var canvas = NewCanvas();
        var rect = NewRect("Brake", canvas.Transform, new Vector2(1, 0), new Vector2(-390, 165), new Vector2(240, 210));
        var original = rect.Position;
        rect.AnchoredPosition = new Vector2(200, 100);
        // The setter must work back through the anchor and the canvas scale of 2/3 to find the
        // anchored position; leaving either out would not give -390 and 165.
        rect.Position = original;
        Assert.Equal(-390, rect.AnchoredPosition.X, 3);
        Assert.Equal(165, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Native_size_and_dump_list_elements_with_window_rects()
    {
        Screen.SetSize(1280, 720);
        var canvas = NewCanvas("HUD");
        var image = NewImage("Star", canvas.Transform, new Vector2(0, 1), new Vector2(90, -90), new Vector2(10, 10));
        image.Sprite = new Sprite("star", new Vector2(120, 60));
        image.SetNativeSize();
        Assert.Equal(new Vector2(120, 60), image.RectTransform.SizeDelta);
        var label = NewRect("Label", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<Text>();
        label.Value = "Level 3";
        // On the same object as the text, so one dumped entry carries both the text and the
        // interactable flag.
        label.GameObject.AddComponent<Button>().Interactable = false;

        using var stream = new MemoryStream();
        UiDump.Write(stream);
        using var doc = System.Text.Json.JsonDocument.Parse(stream.ToArray());
        var items = doc.RootElement;
        // The canvas comes first, then its two children in the order they were created.
        Assert.Equal(3, items.GetArrayLength());
        var star = items[1];
        Assert.Equal("HUD/Star", star.GetProperty("path").GetString());
        // The star is 120 wide after SetNativeSize with its centre at 90, so its left edge is (90
        // - 60) × 2/3 = 20 and its width 120 × 2/3 = 80.
        Assert.Equal(20, star.GetProperty("rect")[0].GetDouble(), 1);
        Assert.Equal(80, star.GetProperty("rect")[2].GetDouble(), 1);
        var text = items[2];
        Assert.Equal("Level 3", text.GetProperty("text").GetString());
        Assert.False(text.GetProperty("interactable").GetBoolean());
        Assert.True(text.GetProperty("active").GetBoolean());
    }
}
