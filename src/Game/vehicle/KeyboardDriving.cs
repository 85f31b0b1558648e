using Platform.Input;

/// <summary>
/// Keyboard driving straight into the driver input state, for desktop play until the control
/// feeder reads the keyboard itself: W/Up gas, S/Down brake, A/D or Left/Right steer, R reverse.
/// It writes only while a key is held or as it is released, so other inputs are left alone, and
/// not at all while control is taken away.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    protected override void Update()
    {
        var input = CarInptController.instance;
        if (input == null || !input.CanControl) return;
        if (Held(Key.W, Key.Up)) { input.gasInput = 1f; input.pushGas = true; }
        else if (Released(Key.W, Key.Up)) { input.gasInput = 0f; input.pushGas = false; }
        if (Held(Key.S, Key.Down)) input.handbrakeInput = true;
        else if (Released(Key.S, Key.Down)) input.handbrakeInput = false;
        var left = Held(Key.A, Key.Left);
        var right = Held(Key.D, Key.Right);
        if (left || right) input.steerInput = (right ? 1f : 0f) - (left ? 1f : 0f);
        else if (Released(Key.A, Key.Left) || Released(Key.D, Key.Right)) input.steerInput = 0f;
        if (Input.GetKeyDown(Key.R)) input.reverse = !input.reverse;
    }

    private static bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);
    private static bool Released(Key a, Key b) => Input.GetKeyUp(a) || Input.GetKeyUp(b);
}
