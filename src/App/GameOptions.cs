namespace App;

/// <summary>What a game run was asked to do on the command line.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }
    public float Dt { get; set; } = 1f / 60f;

    /// <summary>--dt was given: a window run then advances by exactly <see cref="Dt"/> each frame too.</summary>
    public bool DtGiven { get; set; }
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

    /// <summary>--window was given: it wins over the size stored in the settings.</summary>
    public bool WindowGiven { get; set; }
    public string? ServicesUrl { get; set; }

    /// <summary>The no-internet check's endpoint; null derives it from <see cref="ServicesUrl"/> (none without one).</summary>
    public string? ConnectivityUrl { get; set; }

    /// <summary>The game's store page for ratings; null uses the built-in page of the package identifier.</summary>
    public string? StoreUrl { get; set; }
    public string? AdNetworkFile { get; set; }
    public string? InputPath { get; set; }
    public string? RecordPath { get; set; }
    public string? UiDumpPath { get; set; }
    public double? At { get; set; }

    /// <summary>The autopilot drives every gameplay level ("show me").</summary>
    public bool Autopilot { get; set; }

    /// <summary>The parsed --input script, read before the run starts.</summary>
    public List<Platform.Input.InputScriptEvent>? Script { get; set; }

    /// <summary>The --input script's header: its recorded frame time and whether it closes the advertisements itself.</summary>
    public Platform.Input.InputScriptHeader ScriptHeader { get; set; } = Platform.Input.InputScriptHeader.None;
    public string? ScreenshotPath { get; set; }

    /// <summary>--audio-out: write the mixed sound to this WAV file in place of the sound device.</summary>
    public string? AudioOutPath { get; set; }
}
