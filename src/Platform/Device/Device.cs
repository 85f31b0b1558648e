namespace Platform;

/// <summary>
/// Device services the game asks for. Vibration on a desktop is a short camera shake (listeners
/// of <see cref="Vibrated"/>) and a gamepad rumble where the host installed a <see cref="Vibrator"/>;
/// every request writes a log line.
/// </summary>
public static class Device
{
    /// <summary>How long one vibration lasts, seconds (a phone's default buzz).</summary>
    public const float VibrationSeconds = 0.4f;

    /// <summary>The host's rumble backend; null on headless runs.</summary>
    public static IVibrator? Vibrator { get; set; }

    /// <summary>Vibrations requested since start-up (tests and telemetry read it).</summary>
    public static int VibrationCount { get; private set; }

    /// <summary>Raised with the duration in seconds on every vibration (camera shake listens).</summary>
    public static event Action<float>? Vibrated;

    public static void Vibrate()
    {
        VibrationCount++;
        Log.Info("Device vibrate");
        Vibrator?.Vibrate(VibrationSeconds);
        Vibrated?.Invoke(VibrationSeconds);
    }
}

/// <summary>A rumble motor: a gamepad on desktops.</summary>
public interface IVibrator
{
    void Vibrate(float seconds);
}
