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
        Assert.True(_input.GetKeyUp(Key.W));
        Assert.False(_input.GetButton(GamepadButton.South));
        Assert.Equal(1, _input.TouchCount);
        _run.Step(30);
        Assert.Equal(0f, _input.TiltX); // the emulated reading eases back to level

        _captured = false;
        _run.Step(1);
        Assert.True(_input.GetKeyDown(Key.W));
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
