using System.Collections;
using Platform.Physics;
using Platform.Storage;

/// <summary>
/// Sets up the gameplay scene's level for the chosen mode and places the chosen car.
/// Out of range choices never crash: a car index outside the car list drives car 0; a mode-3
/// level below 1 plays level 1 and one past the last level plays the built-in levels again from
/// the start (level n plays layout ((n − 1) mod count) + 1); a mode-2 level is clamped to the
/// levels there are. Each fallback writes one warning line; the chosen numbers are left as they are.
/// </summary>
public class LevelsManager : Behaviour
{
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;
    public const string CON_TAG = Tags.Cone;
    public const string LONG_BARRIER_TAG = Tags.LongBarrier;

    /// <summary>Seconds the checkpoint respawn waits before placing the car.</summary>
    public const float RespawnDelay = 0.2f;

    /// <summary>The mode-3 level to play (1-based); lives for the whole process.</summary>
    public static int levelNumber = 1;

    /// <summary>The mode-2 level to play, 1..10; lives for the whole process.</summary>
    public static int LevelNoMode2 = 1;

    public GameObject[] cars = Array.Empty<GameObject>();
    public GameObject? _mode1;
    public GameObject? _mode2;
    public GameObject? _plane;
    public GameObject? _env2;
    public Transform[] _spawnLocMode2 = Array.Empty<Transform>();
    public Transform[] _checkpointsMode1 = Array.Empty<Transform>();
    public Transform? _levelObjectsMode2;

    private readonly WaitForEndOfFrame _endOfFrame = new();

    // The choices are resolved on every read; each fallback is reported once per scene.
    private bool _carWarned;
    private bool _mode3Warned;
    private bool _mode2Warned;

    /// <summary>The car actually driven: <see cref="CarSelection.currentIndex"/>, or 0 when that is out of range.</summary>
    public int CarIndex => ResolveCarIndex(CarSelection.currentIndex, cars.Length, ref _carWarned);

    /// <summary>The mode-3 level group actually played for <see cref="levelNumber"/>.</summary>
    public int Mode3Level => ResolveMode3Level(levelNumber, Transform.ChildCount - 1, ref _mode3Warned);

    public int Mode2Level => ResolveMode2Level(LevelNoMode2, Math.Min(_spawnLocMode2.Length, _levelObjectsMode2?.ChildCount ?? 0), ref _mode2Warned);

    public GameObject? Car => cars.Length == 0 ? null : cars[CarIndex];

    protected override void Awake()
    {
        var mode = Prefs.GetInt(MODE_NUMBER_KEY, 0);
        var ui = UIManager.Instance;
        switch (mode)
        {
            case 1:
                SetCamera(ui, false);
                _mode1?.SetActive(true);
                _mode2?.SetActive(false);
                _plane?.SetActive(false);
                SetLight(ui, false);
                _env2?.SetActive(true);
                break;
            case 2:
                SetCamera(ui, true);
                _mode2?.SetActive(true);
                _mode1?.SetActive(false);
                _plane?.SetActive(false);
                SetLight(ui, false);
                _env2?.SetActive(true);
                var level = Mode2Level;
                if (_levelObjectsMode2 != null && level >= 1) _levelObjectsMode2.GetChild(level - 1).GameObject.SetActive(true);
                break;
            case 3:
                SetCamera(ui, true);
                SetLight(ui, true);
                _mode1?.SetActive(false);
                _mode2?.SetActive(false);
                ActiveLevelObject();
                _plane?.SetActive(true);
                _env2?.SetActive(false);
                break;
        }
    }

    protected override void Start()
    {
        if (Prefs.GetInt(MODE_NUMBER_KEY, 0) == 2) CarSpawnMode2();
        Temp.Car = Car?.GetComponent<Car>();
        // Its brake and reverse lights first show mid-drive.
        if (Car is { } car) GameObject.Engine.PrepareInactive(car);
    }

    /// <summary>Mode 3: readies the level group's light obstacles, activates it and places the car at its spawn.</summary>
    public void ActiveLevelObject()
    {
        var k = Mode3Level;
        if (k < 1)
        {
            Log.Error("LevelsManager has no mode-3 levels under {0}", Name);
            return;
        }
        var group = Transform.GetChild(k);
        for (var i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i).GameObject;
            // Light obstacles get their template's body, kinematic until the push of a contact.
            if (LevelTemplates.BodyForTag(child.Tag) is { } body) MakeKinematicObstacle(child, body);
        }
        group.GameObject.SetActive(true);
        GameObject.Engine.PrepareInactive(group.GameObject);

        var car = Car;
        var spawns = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (car == null || spawns == null || spawns.ChildCount < k)
        {
            Log.Error("Mode-3 level {0} has no car or spawn point; the car is not placed", k);
            return;
        }
        var spawn = spawns.GetChild(k - 1);
        car.Transform.Position = spawn.Position;
        car.Transform.Rotation = spawn.Rotation;
        car.SetActive(true);
        Temp.Car = car.GetComponent<Car>();

        int? width = CarIndex switch { 0 => 175, 1 => 245, 2 => 175, 3 => 200, _ => null };
        if (width is { } w) UIManager.Instance?.SetReverseCameraWidth(w);
    }

    public void CarSpawnMode2()
    {
        Log.Info("level number = {0}", LevelNoMode2);
        var level = Mode2Level;
        var car = Car;
        if (level < 1 || car == null)
        {
            Log.Error("Mode-2 level {0} has no spawn point or car; the car is not placed", LevelNoMode2);
            return;
        }
        var spawn = _spawnLocMode2[level - 1];
        car.Transform.Position = spawn.Position;
        car.Transform.Rotation = spawn.Rotation;
        car.SetActive(true);
    }

    public void RespawnLastCheckpoint() => StartRoutine(RespawnRoutine());

    public void CarSpawnMode1(Transform spot)
    {
        var car = Car;
        if (car == null) return;
        if (!car.ActiveInHierarchy) car.SetActive(true);
        car.Transform.SetParent(null);
        var rb = car.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
            rb.Position = spot.Position;
            rb.Rotation = spot.Rotation;
            rb.IsKinematic = false;
            ResetWheels(car);
        }
        LevelEvents.Raise(LevelEvent.Respawn);
        Log.Info("Spawned car at: " + FormatPosition(spot.Position));
    }

    private IEnumerator RespawnRoutine()
    {
        yield return new WaitForSeconds(RespawnDelay);
        for (var i = 0; i < _checkpointsMode1.Length; i++)
        {
            var checkpoint = _checkpointsMode1[i];
            if (checkpoint != null && checkpoint.GameObject.ActiveInHierarchy) CarSpawnMode1(checkpoint);
        }
        yield return _endOfFrame;
        var input = CarInptController.instance;
        if (input != null)
        {
            input.CanControl = true;
            input.handbrakeInput = false;
        }
    }

    internal static int ResolveCarIndex(int index, int count, ref bool warned)
    {
        if (index >= 0 && index < count) return index;
        if (count > 0 && !warned)
        {
            Log.Warning("Car index {0} is out of range (0..{1}); driving car 0", index, count - 1);
            warned = true;
        }
        return 0;
    }

    internal static int ResolveMode3Level(int level, int count, ref bool warned)
    {
        if (count < 1) return 0;
        if (level >= 1 && level <= count) return level;
        var played = level < 1 ? 1 : (level - 1) % count + 1;
        if (!warned) Log.Warning("Mode-3 level {0} does not exist (1..{1}); playing level {2}", level, count, played);
        warned = true;
        return played;
    }

    internal static int ResolveMode2Level(int level, int count, ref bool warned)
    {
        if (count < 1) return 0;
        if (level >= 1 && level <= count) return level;
        var played = Math.Clamp(level, 1, count);
        if (!warned) Log.Warning("Mode-2 level {0} does not exist (1..{1}); playing level {2}", level, count, played);
        warned = true;
        return played;
    }

    private static void MakeKinematicObstacle(GameObject obstacle, ObstacleBody body)
    {
        var rb = obstacle.GetComponent<Rigidbody>() ?? obstacle.AddComponent<Rigidbody>();
        rb.UseGravity = body.Gravity;
        rb.IsKinematic = true;
        rb.Mass = body.Mass;
        rb.Drag = body.Drag;
        rb.AngularDrag = body.AngularDrag;
    }

    private static void ResetWheels(GameObject car)
    {
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>()) wheel.Wheel?.ResetState();
    }

    private static void SetCamera(UIManager? ui, bool on)
    {
        if (ui?._mainCam != null) ui._mainCam.Enabled = on;
    }

    private static void SetLight(UIManager? ui, bool on)
    {
        if (ui?._mainDirectionalLight != null) ui._mainDirectionalLight.Enabled = on;
    }

    private static string FormatPosition(Vector3 p) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", p.X, p.Y, p.Z);
}
