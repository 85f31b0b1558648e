/*
 * Polls a ScriptedInputSource directly to check that a press and release falling within one long
 * frame are spread over separate polls, for a key and then for a pointer.
 */
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class ScriptedPressTests
{
    [Fact]
    public void A_press_and_release_inside_one_long_frame_is_still_seen_for_a_frame()
    {
        var script = new List<InputScriptEvent>
        {
            new(1.0, InputScriptEventKind.Key, Key.Enter, true),
            new(1.1, InputScriptEventKind.Key, Key.Enter, false),
            new(1.15, InputScriptEventKind.PointerDown, PointerId: 0, Position: new Vector2(10, 10)),
            new(1.2, InputScriptEventKind.PointerUp, PointerId: 0),
        };
        var source = new ScriptedInputSource(script);
        var state = new InputState();
        source.Poll(state, 0.5);
        Assert.False(state.IsDown(Key.Enter));
        source.Poll(state, 1.5); // one frame spans all four events
        Assert.True(state.IsDown(Key.Enter));
        source.Poll(state, 1.52);
        Assert.False(state.IsDown(Key.Enter));
        // The pointer's release at 1.2 is already past, but it is held back until the next poll.
        Assert.Equal(1, state.PointerCount);
        source.Poll(state, 1.54);
        Assert.Equal(0, state.PointerCount);
        Assert.True(source.Finished);
    }
}
