/*
 * Drives an InputSystem by writing its Raw state and stepping frames of 0.1 s, then checks the
 * axes, key edges, touches, tilt and gamepad it derives. Edges and deltas compare a frame with the
 * one before, so a change to Raw shows only after a Step, and an extra Step ends the edge. Some
 * assertions go through the static Input class, which must agree with the instance registered in
 * the constructor.
 */
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly SceneRunner _run = new(0.1f);
    private readonly InputSystem _input = new();

    public InputTests() => _run.Engine.AddSystem(_input);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Axis_moves_at_three_units_per_second_and_snaps_through_zero_on_reversal()
    {
        _input.Raw.Keys[(int)Key.W] = true;
        _run.Step();
        // Three units per second over 0.1 s gives 0.3 a frame; three more frames would reach 1.2,
        // but the axis stops at 1.
        Assert.Equal(0.3f, _input.Vertical, 4);
        _run.Step(3);
        Assert.Equal(1f, _input.Vertical, 4);
        _input.Raw.Keys[(int)Key.W] = false;
        _run.Step();
        Assert.Equal(0.7f, _input.Vertical, 4);
        _input.Raw.Keys[(int)Key.Down] = true;
        _run.Step();
        Assert.Equal(-0.3f, _input.Vertical, 4); // snapped to 0, then one step down
        Assert.Equal(-0.3f, Platform.Input.Input.GetAxis("Vertical"), 4);
        Assert.Equal(0f, Platform.Input.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Key_edges_last_one_frame()
    {
        _input.Raw.Keys[(int)Key.Escape] = true;
        _run.Step();
        Assert.True(Platform.Input.Input.BackPressed);
        Assert.True(_input.GetKey(Key.Escape));
        _run.Step();
        Assert.False(_input.GetKeyDown(Key.Escape));
        Assert.True(_input.GetKey(Key.Escape));
        _input.Raw.Keys[(int)Key.Escape] = false;
        _run.Step();
        Assert.True(_input.GetKeyUp(Key.Escape));
        _run.Step();
        Assert.False(_input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Touches_get_phases_and_deltas()
    {
        _input.Raw.SetPointer(3, new Vector2(100, 200));
        _run.Step();
        // GetTouch takes an index into the current touches, not the pointer id, so pointer 3 is
        // found at 0.
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        _input.Raw.SetPointer(3, new Vector2(130, 190));
        _run.Step();
        Assert.Equal(TouchPhase.Moved, _input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(30, -10), _input.GetTouch(0).DeltaPosition);
        _run.Step();
        Assert.Equal(TouchPhase.Stationary, _input.GetTouch(0).Phase);
        _input.Raw.ReleasePointer(3);
        _run.Step();
        // A released pointer stays listed for one frame as Ended, so the game can react to it
        // before it vanishes.
        Assert.Equal(1, _input.TouchCount);
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
        _run.Step();
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void Emulated_tilt_follows_q_and_e_and_a_direct_reading_wins()
    {
        _input.Raw.Keys[(int)Key.E] = true;
        _run.Step(10);
        Assert.Equal(InputSystem.KeyTiltReading, Platform.Input.Input.Acceleration.X, 4);
        _input.Raw.Keys[(int)Key.E] = false;
        _input.Raw.Keys[(int)Key.Q] = true;
        _run.Step(10);
        Assert.Equal(-InputSystem.KeyTiltReading, _input.TiltX, 4);
        _input.Raw.HasTilt = true;
        _input.Raw.Tilt = 0.04f;
        // Q is still held, yet the direct reading replaces the emulated one within a single frame,
        // without easing.
        _run.Step();
        Assert.Equal(0.04f, _input.TiltX);
    }

    [Fact]
    public void Gamepad_stick_and_triggers_drive_the_axes_directly()
    {
        _input.Raw.Gamepad = new GamepadState { Connected = true, RightTrigger = 0.8f, LeftStick = new Vector2(-0.6f, 0f) };
        _run.Step();
        // Analogue input skips the ramp: the trigger gives 0.8 after one frame, where a key would
        // give 0.3.
        Assert.Equal(0.8f, _input.Vertical, 4);
        Assert.Equal(-0.6f, _input.Horizontal, 4);
        _input.Raw.Gamepad.SetButton(GamepadButton.North, true);
        _run.Step();
        Assert.True(_input.GetButtonDown(GamepadButton.North));
        _run.Step();
        Assert.False(_input.GetButtonDown(GamepadButton.North));
    }
}
