namespace Platform;

/// <summary>
/// Scenes by build index, each made by a builder function. Loading replaces every object that is
/// not kept across loads. Loads run at the start of a frame; an asynchronous load reports progress
/// over a few frames before the switch.
/// </summary>
public sealed class SceneRegistry
{
    /// <summary>Frames an asynchronous load spends reading before it can switch scenes.</summary>
    public const int AsyncLoadFrames = 3;

    /// <summary>Destroy passes over an unloading scene before objects its teardown keeps making are given up on.</summary>
    private const int MaxUnloadPasses = 8;

    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Scene _kept = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private readonly Scene _loose = new("Untitled", -1) { IsLoaded = true };
    private Scene? _active;
    private Scene? _building;

    internal SceneRegistry(Engine engine) => _engine = engine;

    /// <summary>The active scene, or an untitled one before any scene loaded.</summary>
    public Scene Active => _active ?? _loose;

    public Scene KeptScene => _kept;

    public int SceneCount => _builders.Count;

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _builders.TryGetValue(buildIndex, out var b) ? b.Name : string.Empty;

    /// <summary>Switches to the scene now (use between frames, such as at start-up).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        Switch(buildIndex);
    }

    /// <summary>Starts loading a scene; it replaces the active scene a few frames later.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!_builders.ContainsKey(buildIndex))
        {
            Log.Error("Scene with build index {0} couldn't be loaded because it has not been added to the build settings", buildIndex);
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads at the start of the next frame.</summary>
    public void Load(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        op.FramesWaited = AsyncLoadFrames;
    }

    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == _kept) return;
        root.Scene?.RemoveRoot(root);
        _kept.AddRoot(root);
        SetSceneOfTree(root, _kept);
    }

    /// <summary>
    /// The loaded scenes by index (the one being built, the active or untitled one, the kept one);
    /// null past the last. PERF: an index instead of an iterator, so lookups allocate nothing.
    /// </summary>
    internal Scene? LoadedScene(int index)
    {
        if (_building != null)
        {
            if (index == 0) return _building;
            index--;
        }
        return index switch
        {
            0 => _active ?? _loose,
            1 => _kept,
            _ => null,
        };
    }

    internal void AdoptNewObject(GameObject go) => (_building ?? _active ?? _loose).AddRoot(go);

    internal void OnReparented(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent == null)
        {
            var scene = go.Scene ?? Active;
            scene.AddRoot(go);
        }
        else
        {
            go.Scene?.RemoveRoot(go);
            SetSceneOfTree(go, parent.GameObject.Scene);
        }
    }

    internal void ProcessLoads()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        op.FramesWaited++;
        op.Progress = MathF.Min(0.9f, 0.9f * op.FramesWaited / AsyncLoadFrames);
        if (op.FramesWaited < AsyncLoadFrames || !op.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        Switch(op.BuildIndex);
        op.Complete();
    }

    internal void UnloadAll()
    {
        if (_active != null) Unload(_active);
        Unload(_loose);
        Unload(_kept);
        _active = null;
    }

    private void Switch(int buildIndex)
    {
        var (name, build) = _builders[buildIndex];
        if (_active != null) Unload(_active);
        Unload(_loose);
        var scene = new Scene(name, buildIndex);
        _building = scene;
        _engine.BeginBuild();
        try
        {
            build(scene);
        }
        finally
        {
            _building = null;
            _active = scene;
            scene.IsLoaded = true;
            _engine.EndBuild();
        }
        Log.Info("Scene {0} loaded: {1}", buildIndex, name);
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        foreach (var system in SystemsSnapshot()) system.SceneUnloading(scene);
        // Teardown code (OnDisable, OnDestroy) may create objects, which join this scene: they go too.
        for (var pass = 0; pass < MaxUnloadPasses && scene.RootCount > 0; pass++)
            foreach (var root in scene.SnapshotRoots()) _engine.DestroyImmediate(root);
        if (scene.RootCount > 0) Log.Warning("Scene {0} kept creating objects while unloading; {1} left behind", scene.Name, scene.RootCount);
        scene.IsLoaded = scene == _kept || scene == _loose;
    }

    private IEnumerable<EngineSystem> SystemsSnapshot()
    {
        var list = new List<EngineSystem>();
        for (var i = 0; ; i++)
        {
            var s = _engine.SystemAt(i);
            if (s == null) break;
            list.Add(s);
        }
        return list;
    }

    private static void SetSceneOfTree(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        for (var i = 0; i < go.Transform.ChildCount; i++) SetSceneOfTree(go.Transform.GetChild(i).GameObject, scene);
    }
}
