/*
 * Covers the JSON-lines input script from both ends: InputScriptReader parsing text into timed
 * events and a header, ScriptedInputSource playing events through an InputSystem, and
 * InputRecorder writing observed input back out. Playback tests step a runner with 0.1 s frames,
 * so each assertion depends on how many frames have passed. The error tests check the message as
 * well as the exception type, since it must lead the script's writer to the right line.
 */
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Script_events_apply_at_their_game_times()
    {
        var events = InputScriptReader.Parse("drive.jsonl", new[]
        {
            "# hold W, tap the screen, tilt",
            "{\"t\": 0.25, \"key\": \"W\", \"down\": true}",
            "{\"t\": 0.5, \"pointer\": \"down\", \"x\": 640, \"y\": 600}",
            "",
            "{\"t\": 0.6, \"pointer\": \"move\", \"x\": 700, \"y\": 600}",
            "{\"t\": 0.7, \"pointer\": \"up\"}",
            "{\"t\": 0.8, \"tilt\": -0.2}",
            "{\"t\": 0.1, \"pad\": \"RightTrigger\", \"value\": 0.5}",
            "{\"t\": 1, \"key\": \"w\", \"down\": false}",
        });
        // Nine strings give seven events: the comment and the blank line yield none. The last
        // line's lower-case "w" still names the key W.
        Assert.Equal(7, events.Count);
        Assert.Equal(0.1, events[0].Time); // sorted by time

        using var run = new SceneRunner(0.1f);
        var input = new InputSystem(new ScriptedInputSource(events));
        run.Engine.AddSystem(input);
        run.Step(2); // game times 0.1 and 0.2
        Assert.False(input.GetKey(Key.W));
        Assert.Equal(0.5f, input.Raw.Gamepad.RightTrigger);
        // The key event at 0.25 falls between frames and takes effect on the first frame that
        // reaches its time, 0.3.
        run.Step(); // 0.3
        Assert.True(input.GetKey(Key.W));
        run.Step(2); // 0.5
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(640, 600), input.GetTouch(0).Position);
        run.Step(); // 0.6
        // The pointer went from x 640 to 700 since the previous frame, hence a delta of 60.
        Assert.Equal(new Vector2(60, 0), input.GetTouch(0).DeltaPosition);
        run.Step(); // 0.7
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        run.Step(); // 0.8
        Assert.Equal(-0.2f, input.TiltX);
        run.Step(2); // 1.0
        Assert.False(input.GetKey(Key.W));
    }

    /// <summary>
    /// Each row pairs a faulty line with a fragment its message must contain. The key "7" is a case
    /// of its own because .NET enum parsing accepts numbers as well as names, which the reader has
    /// to refuse.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 1, \"key\": \"W\"}", "\"down\" is required")]
    [InlineData("{\"key\": \"W\", \"down\": true}", "\"t\"")]
    [InlineData("{\"t\": 1, \"key\": \"Banana\", \"down\": true}", "unknown key name")]
    [InlineData("{\"t\": 1, \"key\": \"7\", \"down\": true}", "unknown key name")]
    [InlineData("{\"t\": 1, \"pointer\": \"wiggle\", \"x\": 1, \"y\": 2}", "\"pointer\" must be")]
    [InlineData("{\"t\": 1, \"pointer\": \"down\"}", "\"x\" and \"y\"")]
    [InlineData("{\"t\": 1, \"tilt\": 0.1, \"colour\": 3}", "unknown key \"colour\"")]
    [InlineData("{\"t\": 1, \"tilt\": 0.1, \"key\": \"W\", \"down\": true}", "exactly one")]
    [InlineData("{\"t\": -1, \"tilt\": 0.1}", "\"t\"")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{\"t\": 1, \"tilt\": ", "not a JSON object")]
    // A header counts only as the first line.
    [InlineData("{\"dt\": 0.02}", "unknown key \"dt\"")]
    public void Bad_lines_name_the_file_and_line(string line, string message)
    {
        // The faulty line comes third, after a valid event and a blank line, so the expected 3
        // also proves that blank lines are counted.
        var e = Assert.Throws<InputScriptException>(() => InputScriptReader.Parse("drive.jsonl", new[] { "{\"t\": 0, \"tilt\": 0}", "", line }));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("drive.jsonl:3: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_header_line_gives_the_recorded_frame_time_and_who_closes_the_ads()
    {
        var events = InputScriptReader.Parse("walk.jsonl", new[] { "# the first-run walk", "{\"dt\": 0.016666667, \"closes_ads\": true}", "{\"t\": 1, \"key\": \"W\", \"down\": true}" }, out var header);
        Assert.Single(events);
        Assert.Equal(0.016666667, header.FrameTime);
        Assert.True(header.ClosesAds);

        InputScriptReader.Parse("plain.jsonl", new[] { "{\"t\": 1, \"key\": \"W\", \"down\": true}" }, out var none);
        // Without a header line the out value equals None, so a caller needs no null check.
        Assert.Equal(InputScriptHeader.None, none);
        InputScriptReader.Parse("dt.jsonl", new[] { "{\"dt\": 0.05}" }, out var dtOnly);
        // A script holding only a header parses without error, and a missing "closes_ads" reads as
        // false.
        Assert.Equal(new InputScriptHeader(0.05, false), dtOnly);
    }

    /// <summary>
    /// The value 1e-60 is positive as a double but becomes 0 as a float, so checking the parsed
    /// double alone would let it through. The 1.5 row shows that there is an upper limit too.
    /// </summary>
    [Theory]
    [InlineData("{\"dt\": 0}", "\"dt\" must be greater than 0")]
    [InlineData("{\"dt\": 1.5}", "\"dt\" must be greater than 0")]
    [InlineData("{\"dt\": 1e-60}", "\"dt\" must be greater than 0")] // 0 as the run's frame time
    [InlineData("{\"dt\": \"fast\"}", "\"dt\" must be a number")]
    [InlineData("{\"closes_ads\": 1}", "\"closes_ads\" must be true or false")]
    [InlineData("{\"dt\": 0.02, \"speed\": 2}", "unknown header key \"speed\"")]
    public void Bad_headers_name_the_file_and_line(string line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScriptReader.Parse("walk.jsonl", new[] { "", line, "{\"t\": 0, \"tilt\": 0}" }));
        Assert.StartsWith("walk.jsonl:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Missing_file_is_a_script_error()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScriptReader.ReadFile("/nonexistent/input.jsonl"));
        Assert.Contains("/nonexistent/input.jsonl", e.Message);
    }

    [Fact]
    public void Recording_a_steady_frame_writes_and_allocates_nothing()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        var state = new InputState();
        state.Keys[(int)Key.W] = true;
        state.SetPointer(0, new Vector2(10, 20));
        // The first call writes the key and the pointer; the loop below then repeats the same
        // state at later times only.
        recorder.Observe(state, 0.5);
        var written = text.ToString().Length;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) recorder.Observe(state, 0.6 + i * 0.01);
        // Must be read before the next ToString call, which allocates a string itself.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(written, text.ToString().Length);
    }

    [Fact]
    public void Recorded_input_plays_back_the_same()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        using (var run = new SceneRunner(0.1f))
        {
            // No source is given, so the test plays the device by editing Raw between steps while
            // the recorder observes each frame.
            var input = new InputSystem { Observer = recorder };
            run.Engine.AddSystem(input);
            run.Step();
            input.Raw.Keys[(int)Key.D] = true;
            input.Raw.SetPointer(0, new Vector2(10, 20));
            run.Step();
            input.Raw.SetPointer(0, new Vector2(15, 20));
            input.Raw.HasTilt = true;
            input.Raw.Tilt = 0.25f;
            run.Step();
            input.Raw.Keys[(int)Key.D] = false;
            input.Raw.ReleasePointer(0);
            run.Step(2);
        }
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Six changes were made by hand, one line each: D down, pointer down, pointer move, tilt,
        // D up, pointer up.
        Assert.Equal(6, lines.Length);
        var events = InputScriptReader.Parse("rec", lines);

        using var replay = new SceneRunner(0.1f);
        var played = new InputSystem(new ScriptedInputSource(events));
        replay.Engine.AddSystem(played);
        // The first recorded frame had no input, so the key and pointer appear in the second, at
        // game time 0.2.
        replay.Step(2);
        Assert.True(played.GetKey(Key.D));
        Assert.Equal(new Vector2(10, 20), played.GetTouch(0).Position);
        replay.Step();
        Assert.Equal(0.25f, played.TiltX);
        replay.Step();
        Assert.False(played.GetKey(Key.D));
        Assert.Equal(TouchPhase.Ended, played.GetTouch(0).Phase);
    }
}
