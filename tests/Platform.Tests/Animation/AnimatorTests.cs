/*
 * Tests animators from JSON definition to moving transform. AnimatorDefinitionReader turns text
 * into a definition, the Animator holds parameters and a current state, and stepping the scene
 * takes transitions and advances tracks. Most tests share the Door definition and build it with
 * NewDoor, then set parameters, step a known number of frames and read the state and the leaf's
 * angle. Others cover hidden and paused objects, allocation, and the messages for bad input.
 */
using Platform.Animation;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Each state turns the leaf for 1 s and then raises its event. Open is linear, so its angle
    /// can be worked out at any moment: 0.5 s gives 45 degrees. The "slam" transition starts from
    /// any state and is fired by a trigger, while the other two follow a bool.
    /// </summary>
    private const string Door = """
        {
          "time": "game",
          "parameters": { "open": false, "slam": "trigger" },
          "initial": "Shut",
          "states": {
            "Shut": { "tracks": [ { "target": "Leaf", "property": "rotation", "to": [0, 0, 0], "duration": 1 } ], "event": "shut" },
            "Open": { "tracks": [ { "target": "Leaf", "property": "rotation", "to": [0, 90, 0], "duration": 1, "ease": "Linear" } ], "event": "opened" }
          },
          "transitions": [
            { "from": "Shut", "to": "Open", "when": { "open": true } },
            { "from": "Open", "to": "Shut", "when": { "open": false } },
            { "from": "any", "to": "Shut", "trigger": "slam" }
          ]
        }
        """;

    /// <summary>
    /// Frames last 0.1 s, so a 1 s track takes ten frames; the tests step 12 to leave room for the
    /// frame that takes the transition.
    /// </summary>
    private readonly SceneRunner _run = new(0.1f);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// With hidden set, the root is deactivated before the animator is added, so nothing plays
    /// until the test shows it. The child's name must match the track's target, "Leaf".
    /// </summary>
    private (Animator Animator, Transform Leaf) NewDoor(bool hidden = false)
    {
        return _run.Build(() =>
        {
            var root = new GameObject("Door");
            if (hidden) root.SetActive(false);
            var leaf = new GameObject("Leaf", root.Transform);
            var animator = root.AddComponent<Animator>();
            animator.Definition = AnimatorDefinitionReader.Parse("door.json", Door);
            return (animator, leaf.Transform);
        });
    }

    [Fact]
    public void A_bool_drives_the_states_and_each_state_raises_its_event_when_it_ends()
    {
        var (door, leaf) = NewDoor();
        var events = new List<string>();
        door.EventRaised += (_, e) => events.Add(e);
        _run.Step(12);
        Assert.Equal("Shut", door.CurrentState);
        Assert.Equal(new[] { "shut" }, events);

        door.SetBool("open", true);
        _run.Step(6); // one frame to take the transition, then 0.5 s
        Assert.Equal("Open", door.CurrentState);
        Assert.Equal(45f, leaf.LocalEulerAngles.Y, 1);
        Assert.False(door.StateEnded);
        // Eleven frames in all: one for the transition and ten for the full second, at which point
        // the event is raised.
        _run.Step(5);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 1);
        Assert.Equal(new[] { "shut", "opened" }, events);

        door.SetBool("open", false);
        _run.Step(12);
        Assert.Equal("Shut", door.CurrentState);
        // An angle of zero may read as just under 360, so the signed difference from 0 is compared
        // instead.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        var (door, _) = NewDoor();
        door.SetBool("open", true);
        _run.Step(3);
        // The door is still opening here, so this also shows that a transition from "any" can
        // interrupt a running track.
        door.SetTrigger("slam");
        _run.Step();
        Assert.Equal("Shut", door.CurrentState);
        // The bool is still true and would lead from Shut back to Open, so it is cleared before
        // more frames run.
        door.SetBool("open", false);
        _run.Step(3);
        Assert.Equal("Shut", door.CurrentState); // the trigger did not stay set to slam it again
        door.SetTrigger("slam");
        // Withdrawn before a frame sees it; a trigger left set could slam the door shut again
        // during the next two frames.
        door.ResetTrigger("slam");
        door.SetBool("open", true);
        _run.Step(2);
        Assert.Equal("Open", door.CurrentState);
    }

    [Fact]
    public void Parameters_set_while_inactive_take_effect_when_it_is_activated_and_it_starts_from_its_initial_state()
    {
        var (door, leaf) = NewDoor();
        _run.Step(12);
        door.GameObject.SetActive(false);
        // The value is stored although the animator is inactive, and 20 frames pass without moving
        // the leaf.
        door.SetBool("open", true);
        _run.Step(20);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1);
        door.GameObject.SetActive(true);
        // Activation goes back to the initial state at once, and the stored bool is acted on only
        // when frames run.
        Assert.Equal("Shut", door.CurrentState);
        _run.Step(12);
        Assert.Equal("Open", door.CurrentState);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Real_time_panels_play_while_the_game_is_paused_and_game_time_ones_hold()
    {
        var (door, leaf) = NewDoor();
        var panel = _run.Build(() =>
        {
            // The fade track names no target, so it acts on the animator's own object, which
            // therefore needs the CanvasGroup.
            var go = new GameObject("Panel");
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>();
            var animator = go.AddComponent<Animator>();
            animator.Definition = AnimatorDefinitionReader.Parse("fade.json", """
                { "time": "real", "initial": "In",
                  "states": { "In": { "tracks": [ { "property": "alpha", "from": 0, "to": 1, "duration": 0.4, "ease": "Linear" } ] } } }
                """);
            return go;
        });
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha); // the first value shows at once
        // A time scale of 0 stops game time only. Ten frames still give the panel 1 s of real
        // time, more than its 0.4 s fade, while the door gets none and stays shut.
        _run.Engine.Clock.TimeScale = 0f;
        door.SetBool("open", true);
        _run.Step(10);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_hidden_animator_prepared_at_load_plays_when_shown_and_its_first_showing_allocates_nothing()
    {
        // One door shown first takes the process's one-off set-ups of showing anything.
        var warm = NewDoor(hidden: true);
        warm.Animator.GameObject.SetActive(true);
        var (door, leaf) = NewDoor(hidden: true);
        // Preparing comes before the first reading, so whatever it allocates falls outside the
        // measurement, which covers activation alone.
        _run.Engine.PrepareInactive(door.GameObject);
        var before = GC.GetAllocatedBytesForCurrentThread();
        door.GameObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("Shut", door.CurrentState);
        door.SetBool("open", true);
        _run.Step(12);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_refused_by_name()
    {
        var (door, _) = NewDoor();
        // Both names exist but are of the other kind: "slam" is a trigger and "open" is a bool. A
        // parameter must be set by the call that matches its kind.
        var e = Assert.Throws<ArgumentException>(() => door.SetBool("slam", true));
        Assert.Contains("no bool parameter \"slam\"", e.Message);
        Assert.Throws<ArgumentException>(() => door.SetTrigger("open"));
        Assert.Throws<ArgumentException>(() => door.Play("Ajar"));
        // Play enters the state immediately, without a frame and without regard to the bool. The
        // state is read before stepping because "open" is false, which is the condition for going
        // back to Shut.
        door.Play("Open");
        Assert.Equal("Open", door.CurrentState);
    }

    [Fact]
    public void A_track_whose_child_is_missing_is_skipped_with_a_warning()
    {
        // The sink is added before the build so a warning at any point is caught, and removed in
        // the finally block because the log is process-wide.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var animator = _run.Build(() =>
            {
                var animator = new GameObject("Gate").AddComponent<Animator>();
                animator.Definition = AnimatorDefinitionReader.Parse("door.json", Door);
                return animator;
            });
            animator.SetBool("open", true);
            _run.Step(15);
            // Only the track is dropped: the state machine still takes its transitions.
            Assert.Equal("Open", animator.CurrentState);
            Assert.True(sink.Contains("no child \"Leaf\""));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        var (door, _) = NewDoor();
        // The first frames run before the reading, which keeps start-up costs out of it.
        _run.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Even passes open the door and odd ones shut it. Seven frames are 0.7 s, less than
            // the 1 s track, so each change interrupts a track and the measurement covers
            // transitions as well as steady playing.
            door.SetBool("open", (i & 1) == 0);
            _run.Step(7);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each case pairs a definition with part of the expected message, usually the path to the
    /// faulty field. The eases "InSine, OutSine" and "+1" are there because .NET's enum parsing
    /// accepts name lists and signed numbers. A track with loops of -1 never ends, so an event on
    /// its state could never fire and is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "initial": "A", "states": { "A": {} }, "speed": 2 }""", "speed: unknown field")]
    [InlineData("""{ "initial": "B", "states": { "A": {} } }""", "initial: unknown state \"B\" (known: A)")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "size", "to": 1 } ] } } }""", "states.A.tracks[0].property: unknown property \"size\"")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "scale", "to": [1, 2] } ] } } }""", "states.A.tracks[0].to: must be [x, y, z] or one number, not 2 numbers")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "color", "to": [1, 2, 0] } ] } } }""", "states.A.tracks[0].to[1]: must lie within 0 .. 1")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "duration": -1 } ] } } }""", "duration: must lie within 0 .. 600")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "ease": "Wobbly" } ] } } }""", "ease: unknown ease \"Wobbly\"")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "ease": "InSine, OutSine" } ] } } }""", "ease: unknown ease \"InSine, OutSine\"")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "ease": "+1" } ] } } }""", "ease: unknown ease \"+1\"")]
    [InlineData("""{ "initial": "A", "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "duration": 1, "loops": -1 } ], "event": "done" } } }""", "states.A.event: never fires")]
    [InlineData("""{ "initial": "A", "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B" } ] }""", "transitions[0]: needs a \"trigger\"")]
    [InlineData("""{ "parameters": { "go": false }, "initial": "A", "states": { "A": {} }, "transitions": [ { "from": "A", "to": "C", "when": { "go": true } } ] }""", "transitions[0].to: unknown state \"C\"")]
    [InlineData("""{ "parameters": { "go": false }, "initial": "A", "states": { "A": {}, "B": {} }, "transitions": [ { "from": "A", "to": "B", "trigger": "go" } ] }""", "transitions[0].trigger: \"go\" is not a trigger parameter")]
    [InlineData("""{ "parameters": { "go": 1 }, "initial": "A", "states": { "A": {} } }""", "parameters.go: must be false or true")]
    [InlineData("""{ "initial": "A", "states": { "A": {} }""", "is not valid JSON (line 1")]
    [InlineData("""{ "initial": "A", "initial": "A", "states": { "A": {} } }""", "initial: appears twice")]
    public void Bad_definitions_are_refused_with_the_file_and_field(string json, string message)
    {
        var e = Assert.Throws<AnimatorFormatException>(() => AnimatorDefinitionReader.Parse("bad.json", json));
        // The file name given to Parse must lead the message, so an author can find the file.
        Assert.StartsWith("Animation file bad.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
