using Platform.Rendering;
using Platform.Storage;

/// <summary>
/// Builds the gameplay scene's level content: the screen controller (first, so the set-up finds
/// it), the environments of the three modes, every level group from the level files in the layout
/// <see cref="LevelsManager"/> expects, and the four cars (inactive until the set-up places one).
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>Size of the grass plane under the mode-3 levels and around the mode-1/2 areas (m).</summary>
    public const float PlaneSize = 600f;

    /// <summary>The plane sits this far below the road so road slabs always win the wheel probe.</summary>
    public const float PlaneDrop = 0.02f;

    public static LevelsManager Build(Camera mainCamera)
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui._mainCam = mainCamera;
        ui._mainDirectionalLight = Sun();
        SetUpCamera(mainCamera);
        var parkedNotice = GameplayPanelsBuilder.Build(ui, Engine.Current.FindObjectOfType<MobileButtons>(true));

        var carIndex = CarSelection.currentIndex >= 0 && CarSelection.currentIndex < CarCatalog.Count ? CarSelection.currentIndex : 0;
        var driven = CarCatalog.Get(carIndex);
        var footprint = new Vector2(driven.BodySize.X, driven.BodySize.Z);

        var plane = Grass(null, "Plane");
        plane.SetActive(false);
        var env2 = new GameObject("Environment2");
        env2.SetActive(false);
        TrainingGroundView.Build(env2);

        // Only the level being played is built; the other groups stay empty placeholders so the
        // numbering the set-up relies on holds.
        var mode = Prefs.GetInt(LevelsManager.MODE_NUMBER_KEY, 0);

        // Mode 1: the course lives inside its environment.
        var mode1 = new GameObject("Mode1");
        mode1.SetActive(false);
        Grass(mode1.Transform, "Mode1Plane");
        TrainingGroundView.AddCourseCamera(mode1, mainCamera);
        var checkpoints = new List<Transform>();
        var course = mode == 1 ? LevelLibrary.TryLoad(() => LevelLibrary.LoadBuiltIn(LevelLibrary.Mode1CourseFile)) : null;
        if (course != null)
        {
            var built = LevelObjectFactory.Build(course, "Course", mode1.Transform, footprint);
            built.Group.SetActive(true);
            checkpoints.AddRange(built.Checkpoints);
            TutorialBuilder.Build(ui, built);
        }

        // Mode 2: groups under one parent, spawn points in a list.
        var mode2 = new GameObject("Mode2");
        mode2.SetActive(false);
        Grass(mode2.Transform, "Mode2Plane");
        var mode2Levels = new GameObject("Mode2Levels");
        var mode2Spawns = new GameObject("Mode2Spawns");
        var spawnsMode2 = new List<Transform>();
        var mode2Count = LevelLibrary.Mode2Count;
        var reported = true;
        var played2 = mode == 2 ? LevelsManager.ResolveMode2Level(LevelsManager.LevelNoMode2, mode2Count, ref reported) : 0;
        for (var n = 1; n <= mode2Count; n++)
        {
            var data = n == played2 ? LevelLibrary.TryLoad(() => LevelLibrary.LoadBuiltIn(LevelLibrary.Mode2File(n)), footprint) : null;
            BuildGroup(data, "Level" + n, mode2Levels.Transform, footprint);
            spawnsMode2.Add(Spawn(mode2Spawns.Transform, "Spawn" + n, data).Transform);
        }

        // Mode 3: child 0 holds the spawn points, child k the group of level k.
        var levelsGo = new GameObject("LevelsManager");
        var spawns = new GameObject("Spawns", levelsGo.Transform);
        var mode3Count = LevelLibrary.Mode3Count;
        if (LevelLibrary.OverrideFile != null) mode3Count = Math.Max(mode3Count, LevelLibrary.OverrideLevel);
        var played3 = mode == 3 ? LevelsManager.ResolveMode3Level(LevelsManager.levelNumber, mode3Count, ref reported) : 0;
        LevelData? playedData = null;
        for (var k = 1; k <= mode3Count; k++)
        {
            var data = k == played3 ? LevelLibrary.LoadMode3(k, footprint) : null;
            BuildGroup(data, "Level" + k, levelsGo.Transform, footprint);
            Spawn(spawns.Transform, "Spawn" + k, data);
            if (k == played3) playedData = data;
        }
        EnvironmentBuilder.Build(plane, played3 >= 1 ? levelsGo.Transform.GetChild(played3) : null, playedData, ui);

        var cars = new GameObject[CarCatalog.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            cars[i] = CarFactory.Build(CarCatalog.Get(i));
            cars[i].AddComponent<LevelBounds>();
        }

        // Added last: its Awake (the set-up) runs after everything above exists.
        var manager = levelsGo.AddComponent<LevelsManager>();
        manager.cars = cars;
        manager._mode1 = mode1;
        manager._mode2 = mode2;
        manager._plane = plane;
        manager._env2 = env2;
        manager._spawnLocMode2 = spawnsMode2.ToArray();
        manager._checkpointsMode1 = checkpoints.ToArray();
        manager._levelObjectsMode2 = mode2Levels.Transform;

        ui.failFadeCompleted = manager.RespawnLastCheckpoint;
        GameplayPanelsBuilder.GiveSlotsTheirNotice(parkedNotice);
        levelsGo.AddComponent<CourseStart>().levelsManager = manager;
        if (Telemetry.IsEnabled) new GameObject("Telemetry").AddComponent<TelemetryRecorder>().levelsManager = manager;
        return manager;
    }

    private static GameObject Grass(Transform? parent, string name)
    {
        var go = LevelObjectFactory.Ground(parent, name, new Vector2(PlaneSize, PlaneSize), Vector3.Zero, -PlaneDrop);
        TemplateParts.Surface(go, new Vector2(PlaneSize, PlaneSize), -PlaneDrop, true);
        return go;
    }

    private static Light Sun()
    {
        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Platform.Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        return light;
    }

    private static void SetUpCamera(Camera camera)
    {
        RenderSettings.Reset();
        camera.ClearMode = CameraClearMode.Sky;
        camera.FieldOfView = 55f;
        camera.NearClip = 0.2f;
        camera.FarClip = 600f;
    }

    private static void BuildGroup(LevelData? data, string name, Transform parent, Vector2 footprint)
    {
        if (data != null)
        {
            LevelObjectFactory.Build(data, name, parent, footprint);
            return;
        }
        // Keeps the numbering of the groups after a level file that could not be read.
        new GameObject(name, parent).SetActive(false);
    }

    private static GameObject Spawn(Transform parent, string name, LevelData? data)
    {
        var go = new GameObject(name, parent);
        if (data != null)
        {
            go.Transform.LocalPosition = data.Spawn.Pos;
            go.Transform.LocalRotation = Platform.Rotation.Euler(0f, data.Spawn.Yaw, 0f);
        }
        return go;
    }
}

/// <summary>Starts the tutorial course: the car is put at its first active checkpoint.</summary>
public sealed class CourseStart : Behaviour
{
    public LevelsManager? levelsManager;

    protected override void Start()
    {
        if (Prefs.GetInt(LevelsManager.MODE_NUMBER_KEY, 0) == 1) levelsManager?.RespawnLastCheckpoint();
    }
}
