/*
 * LateUpdate turns the state of the car, the input and the level rules into one JSON object per
 * frame through Telemetry's shared writer, and writes nothing while telemetry is off. Start looks
 * up the car and its components once; WriteMeta runs ahead of the first recorded frame and
 * describes the mode, level and car. Missing objects are written as zero, false or an empty name,
 * so a line keeps the same fields. OnDestroy flushes the file and leaves it open.
 */
using System.Text.Json;
using Platform.Physics;
using Platform.Storage;

/// <summary>Writes the gameplay scene's telemetry: the meta line at its first frame, then a line every frame.</summary>
public sealed class TelemetryRecorder : Behaviour
{
    private static readonly JsonEncodedText _t = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText _pos = JsonEncodedText.Encode("pos");
    private static readonly JsonEncodedText _yaw = JsonEncodedText.Encode("yaw");
    private static readonly JsonEncodedText _speed = JsonEncodedText.Encode("speed");
    private static readonly JsonEncodedText _gas = JsonEncodedText.Encode("gas");
    private static readonly JsonEncodedText _steer = JsonEncodedText.Encode("steer");
    private static readonly JsonEncodedText _handbrake = JsonEncodedText.Encode("handbrake");
    private static readonly JsonEncodedText _reverse = JsonEncodedText.Encode("reverse");
    private static readonly JsonEncodedText _canControl = JsonEncodedText.Encode("canControl");
    private static readonly JsonEncodedText _stars = JsonEncodedText.Encode("stars");
    private static readonly JsonEncodedText _events = JsonEncodedText.Encode("events");
    private static readonly JsonEncodedText _frame = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText _timeScale = JsonEncodedText.Encode("timeScale");
    /// <summary>
    /// The array order fixes the order of names within a line, whatever order the events happened
    /// in. A flag without an entry here would be taken from LevelEvents but not written.
    /// </summary>
    private static readonly (LevelEvent Event, JsonEncodedText Name)[] _eventNames =
    {
        (LevelEvent.Knock, JsonEncodedText.Encode("knock")),
        (LevelEvent.Slot, JsonEncodedText.Encode("slot")),
        (LevelEvent.Finish, JsonEncodedText.Encode("finish")),
        (LevelEvent.Complete, JsonEncodedText.Encode("complete")),
        (LevelEvent.Fail, JsonEncodedText.Encode("fail")),
        (LevelEvent.Respawn, JsonEncodedText.Encode("respawn")),
        (LevelEvent.Light, JsonEncodedText.Encode("light")),
        (LevelEvent.BarrierOpen, JsonEncodedText.Encode("barrierOpen")),
        (LevelEvent.BarrierClose, JsonEncodedText.Encode("barrierClose")),
    };

    public LevelsManager? levelsManager;

    private GameObject? _car;
    private Rigidbody? _body;
    private CollissionsManager? _rules;
    private bool _metaWritten;
    private int _frames;

    protected override void Start()
    {
        LevelEvents.Reset();
        // Read once: a car that levelsManager gets after this Start would not be recorded.
        _car = levelsManager?.Car;
        _body = _car?.GetComponent<Rigidbody>();
        _rules = _car?.GetComponent<CollissionsManager>();
    }

    protected override void LateUpdate()
    {
        // Returning here also leaves the frame number unchanged, so recording that begins later
        // starts at frame 0.
        if (!Telemetry.IsEnabled) return;
        // The meta line must be finished before BeginLine below, because both lines use the same
        // writer and buffer, which BeginLine resets.
        if (!_metaWritten) WriteMeta();
        var w = Telemetry.BeginLine();
        var input = CarInptController.instance;
        w.WriteStartObject();
        // "t" is the unscaled clock that scripts and --at use; it runs on while the game is paused.
        w.WriteNumber(_t, Math.Round(Engine.Current.Clock.RealTime, 4));
        w.WriteNumber(_frame, _frames++);
        w.WriteNumber(_timeScale, Time.TimeScale);
        w.WriteStartArray(_pos);
        var p = _car?.Transform.Position ?? Vector3.Zero;
        w.WriteNumberValue(MathF.Round(p.X, 4));
        w.WriteNumberValue(MathF.Round(p.Y, 4));
        w.WriteNumberValue(MathF.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteNumber(_yaw, MathF.Round(_car != null ? Platform.Rotation.ToEuler(_car.Transform.Rotation).Y : 0f, 3));
        // Length of the velocity, so direction is lost: (3, 0, -4) gives 5. A missing or inactive
        // body gives 0.
        w.WriteNumber(_speed, MathF.Round(_body != null && _body.IsActiveAndEnabled ? _body.Velocity.Length() : 0f, 4));
        w.WriteNumber(_gas, input?.gasInput ?? 0f);
        w.WriteNumber(_steer, input?.steerInput ?? 0f);
        w.WriteBoolean(_handbrake, input?.handbrakeInput ?? false);
        w.WriteBoolean(_reverse, input?.reverse ?? false);
        w.WriteBoolean(_canControl, input?.CanControl ?? false);
        w.WriteNumber(_stars, _rules?._stars ?? 0);
        w.WriteStartArray(_events);
        // Taken once per line, so the loop tests all names against the same flags; knock and fail
        // together give ["knock","fail"].
        var events = LevelEvents.Take();
        for (var i = 0; i < _eventNames.Length; i++)
            if ((events & _eventNames[i].Event) != 0) w.WriteStringValue(_eventNames[i].Name);
        w.WriteEndArray();
        w.WriteEndObject();
        Telemetry.EndLine();
    }

    /// <summary>
    /// The stream stays open so that the next gameplay scene's recorder can go on writing to the
    /// same file.
    /// </summary>
    protected override void OnDestroy() => Telemetry.Flush();

    private void WriteMeta()
    {
        _metaWritten = true;
        var mode = Prefs.GetInt(LevelsManager.MODE_NUMBER_KEY, 0);
        // Modes 2 and 3 take their level from LevelsManager; another mode, or no stored mode (0),
        // is written as level 1.
        var level = mode switch { 2 => LevelsManager.LevelNoMode2, 3 => LevelsManager.levelNumber, _ => 1 };
        var spec = _car?.GetComponent<CarInfo>()?.spec;
        var w = Telemetry.BeginLine();
        w.WriteStartObject();
        w.WriteStartObject("meta");
        w.WriteNumber("mode", mode);
        w.WriteNumber("level", level);
        w.WriteStartObject("car");
        w.WriteNumber("index", levelsManager?.CarIndex ?? 0);
        w.WriteString("name", spec?.Name ?? _car?.Name ?? "");
        w.WriteNumber("wheelbase", spec?.Wheelbase ?? 0f);
        w.WriteNumber("maxSteerAngle", spec?.MaxSteerAngle ?? 0f);
        w.WriteNumber("maxSpeed", spec?.MaxSpeed ?? 0f);
        w.WriteNumber("turningRadius", MathF.Round(spec?.TurningRadius ?? 0f, 3));
        w.WriteEndObject();
        // The configured frame time, 1/60 s unless set, not a measured one.
        w.WriteNumber("dt", Telemetry.FrameTime);
        w.WriteNumber("fixedDt", Time.FixedDeltaTime);
        w.WriteEndObject();
        w.WriteEndObject();
        Telemetry.EndLine();
    }
}
