using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Rumbles the first connected gamepad; does nothing when none is connected.</summary>
public sealed class GamepadVibrator : IVibrator
{
    /// <summary>Motor strength 0..1 of a knock.</summary>
    public const float Strength = 0.6f;

    public void Vibrate(float seconds)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, Strength, Strength, seconds);
    }
}
