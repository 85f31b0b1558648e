/*
 * Checks which UI element a window point hits and which handler then receives the pointer's
 * events. The first tests ask UiRaycaster directly; the others set a raw pointer through the
 * UiFixture helpers and call Run.Step, because presses, moves and releases reach the handlers when
 * a frame runs. Results are read back from click counters, button state or the journal of an
 * EventProbe. Expected points are window pixels with Y down, while layout offsets and event data
 * have Y up.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Hit testing order and pointer routing, driven through the input layer as a player would.</summary>
public sealed class RoutingTests : UiFixture
{
    // Window pixels (top-left origin) of the centre of a 1920×1080 window.
    private const float Cx = 960, Cy = 540;

    /// <summary>
    /// Both squares are 400 wide: Back covers x 760 to 1160 and Front, shifted by 100, covers 860
    /// to 1260. The window centre at 960 therefore lies in both, and Front is the later sibling
    /// because it is created second.
    /// </summary>
    private (Canvas Canvas, Image Back, Image Front) TwoOverlapping()
    {
        var canvas = NewCanvas();
        var back = NewImage("Back", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var front = NewImage("Front", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(400, 400));
        return (canvas, back, front);
    }

    [Fact]
    public void Later_sibling_is_hit_first_and_non_targets_pass_through()
    {
        var (_, back, front) = TwoOverlapping();
        Assert.Same(front, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _));
        // x = 810 is left of Front's edge at 860, so Back is the one square under this point.
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(Cx - 150, Cy), out _));

        // Front is taken out of the hit test in two ways, by its flag and by deactivation. It is
        // restored after each, so that one change alone explains each result.
        front.RaycastTarget = false;
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _));
        front.RaycastTarget = true;
        front.GameObject.SetActive(false);
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _));
        front.GameObject.SetActive(true);
        // Front is active and a target again here, so Back can win only through the new sibling
        // order.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _));
    }

    [Fact]
    public void Groups_that_do_not_block_and_masks_let_pointers_through_and_higher_canvases_win()
    {
        var (canvas, back, front) = TwoOverlapping();
        // The group sits on Front itself, so switching off its blocking uncovers Back at the
        // centre. It is switched on again because the later assertion at the centre expects Front.
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(back, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _));
        group.BlocksRaycasts = true;

        // The mask is centred on x = 460 and shows x 410 to 510, well clear of Back, which starts
        // at 760.
        var mask = NewRect("Mask", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(-500, 0), new Vector2(100, 100));
        mask.GameObject.AddComponent<RectMask2D>();
        // Six times as wide as its mask, this image spans x 160 to 760. The point at 460 lies
        // inside both the image and the mask.
        var inside = NewImage("Clipped", mask.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        Assert.Same(inside, UiRaycaster.Raycast(new Vector2(Cx - 500, Cy), out _));
        Assert.Same(front, UiRaycaster.Raycast(new Vector2(Cx, Cy), out _)); // clipped part of it is not hit

        // Order 5 beats the default 0 of the first canvas. The 50-unit cover lies over Front at
        // the centre, and the raycast also reports the canvas that owns the hit.
        var overlay = NewCanvas("Overlay", order: 5);
        var cover = NewImage("Cover", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        Assert.Same(cover, UiRaycaster.Raycast(new Vector2(Cx, Cy), out var hitCanvas));
        Assert.Same(overlay, hitCanvas);
    }

    [Fact]
    public void Press_release_clicks_a_button_and_listeners_can_be_removed()
    {
        var canvas = NewCanvas();
        var image = NewImage("Button", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        // The delegate is kept in a variable because RemoveListener must be given one equal to the
        // delegate that was added.
        Action count = () => clicks++;
        button.OnClick.AddListener(count);

        PointerAt(Cx, Cy);
        // The press shows on the button after this frame, before any release: it is pressed and
        // tinted, but no click has been counted yet.
        Run.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        PointerUp();
        Run.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released elsewhere: no click.
        PointerAt(Cx, Cy);
        Run.Step();
        // The pointer is still down when it moves to (10, 10), far outside the button's x 860 to
        // 1060 and y 490 to 590, so the later release must leave the count at 1.
        PointerAt(10, 10);
        Run.Step();
        PointerUp();
        Run.Step();
        Assert.Equal(1, clicks);

        button.OnClick.RemoveListener(count);
        Tap(Cx, Cy);
        Assert.Equal(1, clicks);
        // The listener is added twice so that RemoveAllListeners has more than one entry to clear;
        // any survivor would raise the count above 1.
        button.OnClick.AddListener(count);
        button.OnClick.AddListener(count);
        button.OnClick.RemoveAllListeners();
        Tap(Cx, Cy);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_do_not_click()
    {
        var canvas = NewCanvas();
        var panel = NewRect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = NewImage("Button", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The group is on the parent panel, so this shows that its state reaches a button below
        // it. The group is restored before the button's own flag is tried, which keeps the two
        // causes apart.
        group.Interactable = false;
        Tap(Cx, Cy);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.CurrentTint);
        group.Interactable = true;
        button.Interactable = false;
        Tap(Cx, Cy);
        Assert.Equal(0, clicks);
        button.Interactable = true;
        Tap(Cx, Cy);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Events_reach_the_nearest_handler_up_the_parents_and_drags_start_past_the_threshold()
    {
        var canvas = NewCanvas();
        var panel = NewImage("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var probe = panel.GameObject.AddComponent<EventProbe>();
        // The child lies on top at the press point but has no handler, so the events must climb to
        // the probe on its parent panel.
        NewImage("Child", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));

        PointerAt(Cx, Cy);
        Run.Step();
        // A move of 5 pixels stays within the drag threshold, so the journal still holds just the
        // press.
        PointerAt(Cx + 5, Cy);
        Run.Step();
        Assert.Equal(new[] { "down" }, probe.Journal);
        // This point is about 36 pixels from the press (30 across, 20 up), which starts the drag:
        // "begin" and the first "drag" come in the same frame. The next move adds the second
        // "drag". The release then gives "up", "click" and "end" in that order, the click included
        // although a drag took place.
        PointerAt(Cx + 30, Cy - 20);
        Run.Step();
        PointerAt(Cx + 40, Cy - 20);
        Run.Step();
        PointerUp();
        Run.Step();
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Journal);
        var e = probe.Last!;
        // Screen positions are Y up: moving up the window (y − 20) is +20.
        Assert.Equal(new Vector2(Cx + 40, Cy + 20), e.Position);
        Assert.Equal(new Vector2(Cx, Cy), e.PressPosition);
    }

    [Fact]
    public void Drag_delta_and_event_camera_are_reported()
    {
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var canvas = NewCanvas();
        canvas.EventCamera = camera;
        var probe = NewImage("Pad", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600)).GameObject.AddComponent<EventProbe>();
        PointerAt(Cx, Cy);
        Run.Step();
        // Moving 50 pixels starts the drag, so the next move is reported as an ordinary drag step.
        PointerAt(Cx + 50, Cy);
        Run.Step();
        PointerAt(Cx + 50, Cy - 100);
        Run.Step();
        // Delta covers the last frame alone: from (1010, 540) to (1010, 440) is 100 up. Measured
        // from the press it would have been (50, 100).
        Assert.Equal(new Vector2(0, 100), probe.Last!.Delta);
        Assert.Same(camera, probe.Last.PressEventCamera);
    }

    [Fact]
    public void Two_fingers_are_routed_independently()
    {
        var canvas = NewCanvas();
        // Anchored to the left and right edges, the pads are centred on x = 200 and 1920 − 200 =
        // 1720, where the two pointers go down.
        var left = NewImage("Left", canvas.Transform, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(200, 200)).GameObject.AddComponent<EventProbe>();
        var right = NewImage("Right", canvas.Transform, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(200, 200)).GameObject.AddComponent<EventProbe>();
        PointerAt(200, Cy, id: 1);
        PointerAt(1720, Cy, id: 2);
        Run.Step();
        // Releasing pointer 1 completes a click on the left pad while pointer 2 stays down, so the
        // right journal must not change in this frame.
        PointerUp(1);
        Run.Step();
        Assert.Equal(new[] { "down", "up", "click" }, left.Journal);
        Assert.Equal(new[] { "down" }, right.Journal);
        PointerUp(2);
        Run.Step();
        Assert.Equal(new[] { "down", "up", "click" }, right.Journal);
    }

    [Fact]
    public void Event_trigger_runs_matching_entries()
    {
        var canvas = NewCanvas();
        var trigger = NewImage("Wheel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Triggers = new List<EventTrigger.Entry>();
        // Beginning a drag and clicking also happen in this sequence but have no entry here, so
        // they leave nothing in the log. The loop variable is new in each round, so each callback
        // logs its own kind.
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.PointerUp })
        {
            var entry = new EventTrigger.Entry { EventID = kind };
            entry.Callback.AddListener(_ => log.Add(kind.ToString()));
            trigger.Triggers.Add(entry);
        }
        PointerAt(Cx, Cy);
        Run.Step();
        PointerAt(Cx + 50, Cy);
        Run.Step();
        PointerUp();
        Run.Step();
        Assert.Equal(new[] { "PointerDown", "Drag", "PointerUp" }, log);
    }

    /// <summary>
    /// Presses and releases the default pointer with a frame after each, so that routing meets the
    /// two states one after the other.
    /// </summary>
    private void Tap(float x, float y)
    {
        PointerAt(x, y);
        Run.Step();
        PointerUp();
        Run.Step();
    }
}
