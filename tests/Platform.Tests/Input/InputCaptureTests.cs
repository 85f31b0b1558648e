/*
 * Checks what the game can read from an InputSystem while its CapturedBy callback reports that an
 * overlay holds the controls. The first test uses the shared runner and a HeldSource that reports
 * the same input on every poll, so any change in the readings comes from the capture flag alone.
 * The second builds its own runner around a SwitchSource, whose fields it flips between steps.
 */
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class InputCaptureTests : IDisposable
{
    private readonly SceneRunner _run = new();
    private readonly HeldSource _source = new();
    private readonly InputSystem _input;
    private bool _captured;

    public InputCaptureTests()
    {
        // The lambda reads the field whenever it is called, so a test switches capture by
        // assigning _captured between steps.
        _input = new InputSystem(_source) { CapturedBy = () => _captured };
        _run.Engine.AddSystem(_input);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_overlay_that_takes_the_controls_releases_keys_pad_and_tilt_but_keeps_pointers()
    {
        _run.Step(30);
        Assert.True(_input.GetKey(Key.W));
        Assert.True(_input.Vertical > 0.9f);

        _captured = true;
        _run.Step(1);
        Assert.False(_input.GetKey(Key.W));
        // Capture counts as a release: the game gets a key-up edge although the source still
        // reports W as held.
        Assert.True(_input.GetKeyUp(Key.W));
        Assert.False(_input.GetButton(GamepadButton.South));
        Assert.Equal(1, _input.TouchCount);
        _run.Step(30);
        Assert.Equal(0f, _input.TiltX); // the emulated reading eases back to level

        _captured = false;
        _run.Step(1);
        // W was held before the overlay came, so it returns to the game with a new down edge.
        Assert.True(_input.GetKeyDown(Key.W));
    }

    [Fact]
    public void A_press_that_lands_on_the_overlay_does_not_reach_the_game_when_the_overlay_goes()
    {
        var source = new SwitchSource();
        using var run = new SceneRunner();
        var captured = true;
        var input = new InputSystem(source) { CapturedBy = () => captured };
        run.Engine.AddSystem(input);
        run.Step(2);

        // Escape and the pad's Start go down on the overlay, which closes at once.
        source.Escape = source.Start = true;
        run.Step(1);
        Assert.True(input.GetKeyDownForUi(Key.Escape));
        captured = false;
        // The source still holds both controls during these frames, so a press begun under capture
        // has to stay hidden until it is released.
        for (var frame = 0; frame < 5; frame++)
        {
            run.Step(1);
            Assert.False(input.GetKeyDown(Key.Escape));
            Assert.False(input.GetKey(Key.Escape));
            Assert.False(input.GetButtonDown(GamepadButton.Start));
        }

        // Let go and pressed again: a press of the game's own.
        source.Escape = source.Start = false;
        run.Step(1);
        source.Escape = source.Start = true;
        run.Step(1);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetButtonDown(GamepadButton.Start));
    }

    private sealed class SwitchSource : IInputSource
    {
        /// <summary>
        /// Set by the test and copied into the state at the next poll.
        /// </summary>
        public bool Escape;
        public bool Start;

        public void Poll(InputState state, double gameTime)
        {
            state.Keys[(int)Key.Escape] = Escape;
            state.Gamepad.Connected = true;
            state.Gamepad.SetButton(GamepadButton.Start, Start);
        }
    }

    private sealed class HeldSource : IInputSource
    {
        public void Poll(InputState state, double gameTime)
        {
            state.Keys[(int)Key.W] = true;
            state.Gamepad.Connected = true;
            state.Gamepad.SetButton(GamepadButton.South, true);
            state.HasTilt = true;
            state.Tilt = 0.3f;
            state.SetPointer(1, new System.Numerics.Vector2(100, 100));
        }
    }
}
