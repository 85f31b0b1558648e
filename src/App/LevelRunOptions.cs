using Platform;

namespace App;

/// <summary>The level designer's and tester's options: a level file to play and the telemetry trace.</summary>
public static class LevelRunOptions
{
    public static void Apply(GameOptions options)
    {
        LevelLibrary.OverrideFile = options.LevelFile;
        LevelLibrary.OverrideLevel = options.Level ?? 1;
        if (options.LevelFile != null && !File.Exists(options.LevelFile))
            Log.Error("Level file {0} does not exist; the built-in levels are played", options.LevelFile);
        Telemetry.FrameTime = options.Dt;
        if (options.TelemetryPath != null) Telemetry.Open(options.TelemetryPath);
        if (!options.Headless) Device.Vibrator = new Platform.Desktop.GamepadVibrator();
    }
}
