/*
 * Drives the slider, scrollbar, scroll view, dropdown and canvas group through the pointer or
 * their properties, and checks both their state and what their listeners are told. Objects are
 * wired by hand as a scene would do it: rectangles are created first, then assigned to the widget.
 * Pointer changes need a Run.Step before they show, and the scroll view also uses frames to coast
 * after release.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    private const float Cx = 960, Cy = 540;

    [Fact]
    public void Vertical_slider_follows_the_pointer_and_moves_fill_and_handle()
    {
        var canvas = NewCanvas();
        var track = NewImage("Track", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 400));
        // Fill and handle start with zero anchors; the assertions below show the slider moving
        // them by those anchors.
        var fill = NewRect("Fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var handle = NewRect("Handle", track.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        PointerAt(Cx, Cy + 100); // a quarter up from the bottom (bottom edge at window y 740)
        Run.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // y = 240 is 100 pixels above the track's top edge at 340, so the value must stop at 1.
        PointerAt(Cx, Cy - 300); // dragged past the top
        Run.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(1f, handle.AnchorMin.Y);
        // One notification for each of the two changed values, 0.25 and 1.
        Assert.Equal(2, changes.Count);

        // The silent setter must still move the fill, though the listener hears nothing.
        slider.SetValueWithoutNotify(0f);
        Assert.Equal(2, changes.Count);
        Assert.Equal(0f, fill.AnchorMax.Y);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Scrollbar_value_is_clamped_and_notifies(float set, float expected)
    {
        var canvas = NewCanvas();
        var bar = NewImage("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 300)).GameObject.AddComponent<Scrollbar>();
        // Starts at a value that none of the cases ends on, so each assignment is a real change
        // and must notify.
        bar.SetValueWithoutNotify(0.5f);
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        bar.Value = set;
        Assert.Equal(expected, bar.Value);
        // The listener hears once, and gets the clamped value: setting 2 reports 1.
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Horizontal_scroll_view_drags_coasts_with_decaying_velocity_and_stops_at_the_end()
    {
        var canvas = NewCanvas();
        var viewport = NewImage("Viewport", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = NewRect("Content", viewport.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 400));
        // With anchor and pivot both at the left edge, the content starts flush with the viewport,
        // at position 0. It is 3000 wide in a view of 1000, which leaves 2000 to scroll.
        content.Pivot = new Vector2(0, 0.5f);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport.RectTransform;
        var positions = new List<float>();
        scroll.OnValueChanged.AddListener(v => positions.Add(v.X));
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        PointerAt(Cx + 300, Cy);
        Run.Step();
        PointerAt(Cx + 280, Cy);
        Run.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Moving the pointer left pulls the content left, which raises the normalized
            // position.
            PointerAt(Cx + 280 - i * 20, Cy);
            Run.Step();
        }
        // The drag starts past the threshold; the 10 moves after it scroll 200 of 2000 scrollable units.
        Assert.Equal(0.1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.True(scroll.Dragging);
        PointerUp();
        Run.Step();
        var released = scroll.HorizontalNormalizedPosition;
        // Leftward motion is negative in X, though the normalized position grows.
        Assert.True(scroll.Velocity.X < 0f);

        var v0 = scroll.Velocity.X;
        Run.StepSeconds(1);
        Assert.True(scroll.HorizontalNormalizedPosition > released);
        // After a second of coasting the speed must be below a fifth of its value at release, or
        // the motion has already ended.
        Assert.True(MathF.Abs(scroll.Velocity.X) < MathF.Abs(v0) * 0.2f || scroll.Velocity == Vector2.Zero);
        Assert.NotEmpty(positions);

        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        // Pushes further left although the content is at its end: the position must hold and the
        // velocity be dropped within one frame.
        scroll.Velocity = new Vector2(-5000, 0);
        Run.Step();
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_scroll_view_hidden_mid_drag_coasts_again_when_shown()
    {
        var canvas = NewCanvas();
        var viewport = NewImage("Viewport", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        var content = NewRect("Content", viewport.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 400));
        content.Pivot = new Vector2(0, 0.5f);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport.RectTransform;
        PointerAt(Cx + 300, Cy);
        Run.Step();
        PointerAt(Cx + 200, Cy);
        Run.Step();
        Assert.True(scroll.Dragging);

        viewport.GameObject.SetActive(false); // the panel closes under the finger: no end-drag reaches it
        PointerUp();
        Run.Step();
        viewport.GameObject.SetActive(true);
        // Hiding must end the drag by itself, as the release happened while the view was inactive.
        Assert.False(scroll.Dragging);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        var before = scroll.HorizontalNormalizedPosition;
        // A velocity set by hand moves the content again, which shows that the interrupted drag
        // does not hold back coasting.
        scroll.Velocity = new Vector2(-1000, 0);
        Run.Step();
        Assert.True(scroll.HorizontalNormalizedPosition > before);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var canvas = NewCanvas();
        var outer = NewRect("Outer", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = NewRect("Inner", outer.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        // The inner object's result is the product along its parents: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, CanvasGroup.AlphaOf(inner.GameObject), 5);
    }

    [Fact]
    public void Dropdown_click_steps_its_value_and_updates_the_caption()
    {
        var canvas = NewCanvas();
        var image = NewImage("Drop", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        // The caption covers the whole dropdown but has no click handler of its own, so the click
        // must still reach the dropdown.
        var caption = NewRect("Caption", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80)).GameObject.AddComponent<Text>();
        var drop = image.GameObject.AddComponent<Dropdown>();
        drop.Options.AddRange(new[] { "Keyboard", "Wheel", "Buttons" });
        drop.CaptionText = caption;
        var seen = new List<int>();
        drop.OnValueChanged.AddListener(seen.Add);
        PointerAt(Cx, Cy);
        Run.Step();
        PointerUp();
        Run.Step();
        // One click moves from the first option, index 0, to index 1, and the caption takes that
        // option's text.
        Assert.Equal(new[] { 1 }, seen);
        Assert.Equal("Wheel", caption.Value);
    }
}
