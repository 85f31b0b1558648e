using Platform.Hosting;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests;

/// <summary>
/// A headless gameplay scene for one mode, level and car, driven by writing the driver input state
/// (the control feeder is switched off). Optionally plays a level given as JSON text as mode-3 level 1.
/// </summary>
internal sealed class Gameplay : IDisposable
{
    private readonly string? _tempFile;

    private Gameplay(SceneRunner run, string? tempFile)
    {
        Run = run;
        _tempFile = tempFile;
        Levels = run.Engine.FindObjectOfType<LevelsManager>()!;
        Input = CarInptController.instance!;
        Ui = UIManager.Instance!;
        var feeder = run.Engine.FindObjectOfType<MobileButtons>();
        if (feeder != null) feeder.Enabled = false;
    }

    public SceneRunner Run { get; }
    public LevelsManager Levels { get; }
    public CarInptController Input { get; }
    public UIManager Ui { get; }
    public MemoryLogSink Logs { get; } = new();

    public GameObject Car => Levels.Car!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public Car Drive => Car.GetComponent<Car>()!;
    public CollissionsManager Rules => Car.GetComponent<CollissionsManager>()!;
    public CarSpec Spec => Car.GetComponent<CarInfo>()!.spec!;
    public Vector3 Position => Car.Transform.Position;
    public float Speed => Body.Velocity.Length();
    public float Time => Platform.Time.GameTime;

    public static Gameplay Start(int mode = 3, int level = 1, int car = 0, float frameTime = 1f / 60f, string? levelJson = null, string? telemetry = null)
    {
        ResetStatics();
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.SetInt("ModeKey", mode);
        if (mode == 2) LevelsManager.LevelNoMode2 = level;
        else LevelsManager.levelNumber = level;
        CarSelection.currentIndex = car;
        string? temp = null;
        if (levelJson != null)
        {
            temp = Path.Combine(Path.GetTempPath(), "parking-test-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(temp, levelJson);
            LevelLibrary.OverrideFile = temp;
            LevelLibrary.OverrideLevel = level;
        }
        if (telemetry != null)
        {
            Telemetry.FrameTime = frameTime;
            Telemetry.Open(telemetry);
        }
        // Other tests may leave a higher log level behind; these tests read info lines.
        Log.MinimumLevel = LogLevel.Info;
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        var run = new SceneRunner(frameTime);
        SceneBuilders.Register(run.Engine);
        run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        var g = new Gameplay(run, temp);
        g.Logs.Clear();
        foreach (var line in logs.Lines) g.Logs.Write(DateTime.Now, line.Level, line.Message);
        Log.RemoveSink(logs);
        Log.AddSink(g.Logs);
        return g;
    }

    /// <summary>An open level: a flat road of the given size and the listed objects (JSON array items).</summary>
    public static string LevelJson(string objects = "", float width = 200, float length = 200, float spawnZ = 0, float spawnYaw = 0, float spawnX = 0) =>
        "{\"spawn\": {\"pos\": [" + F(spawnX) + ", 0, " + F(spawnZ) + "], \"yaw\": " + F(spawnYaw) + "}, \"ground\": {\"size\": [" + F(width) + ", " + F(length) + "]}, \"objects\": [" + objects + "]}";

    public static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Steps for this much game time, calling <paramref name="each"/> before every frame.</summary>
    public void For(double seconds, Action? each = null)
    {
        var end = Platform.Time.GameTime + seconds;
        while (Platform.Time.GameTime < end - 1e-6)
        {
            each?.Invoke();
            Run.Step();
        }
    }

    public void SetInput(float gas = 0f, float steer = 0f, bool brake = false, bool reverse = false)
    {
        Input.gasInput = gas;
        Input.steerInput = steer;
        Input.handbrakeInput = brake;
        Input.reverse = reverse;
    }

    /// <summary>Puts the car at a road point and heading at rest, as the checkpoint respawn does.</summary>
    public void Teleport(Vector3 position, float yaw = 0f)
    {
        var rb = Body;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.IsKinematic = true;
        rb.Position = position;
        rb.Rotation = Platform.Rotation.Euler(0f, yaw, 0f);
        rb.IsKinematic = false;
        foreach (var w in Car.GetComponentsInChildren<WheelCollider>()) w.Wheel?.ResetState();
    }

    /// <summary>The first object of that name in the active level content (inactive objects included).</summary>
    public GameObject Object(string name, Transform? under = null) =>
        Find(under ?? Levels.Transform, name) ?? throw new InvalidOperationException("No object " + name);

    private static GameObject? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        Run.Dispose();
        Telemetry.Close();
        Log.RemoveSink(Logs);
        LevelLibrary.OverrideFile = null;
        if (_tempFile != null) File.Delete(_tempFile);
        ResetStatics();
    }

    private static void ResetStatics()
    {
        LevelsManager.levelNumber = 1;
        LevelsManager.LevelNoMode2 = 1;
        CarSelection.currentIndex = 0;
        LevelEvents.Reset();
        Temp.Car = null;
        UIManager.Instance = null;
        // The rating offer counts result panels per process; every test starts a fresh run.
        RateUs.count = 0;
    }
}
