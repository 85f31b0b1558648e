namespace App;

/// <summary>What a game run was asked to do on the command line.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }
    public float Dt { get; set; } = 1f / 60f;
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public string DataDir { get; set; } = "";
    public Platform.LogLevel LogLevel { get; set; } = Platform.LogLevel.Info;
    public int Scene { get; set; }
    public int? Mode { get; set; }
    public int? Level { get; set; }
    public int? Car { get; set; }
    public string? StatsPath { get; set; }
    public string? TelemetryPath { get; set; }
    public string? LevelFile { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public string? ServicesUrl { get; set; }
    public string? AdNetworkFile { get; set; }
    public string? InputPath { get; set; }
    public string? RecordPath { get; set; }
    public string? UiDumpPath { get; set; }
    public double? At { get; set; }

    /// <summary>The autopilot drives every gameplay level ("show me").</summary>
    public bool Autopilot { get; set; }

    /// <summary>The parsed --input script, read before the run starts.</summary>
    public List<Platform.Input.InputScriptEvent>? Script { get; set; }
    public string? ScreenshotPath { get; set; }
}
