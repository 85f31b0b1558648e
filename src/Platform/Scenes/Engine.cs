using System.Diagnostics;

namespace Platform;

/// <summary>
/// The scene-object world and its frame loop. One frame: scene loads, input, fixed steps
/// (fixed updates, then systems: physics, contacts, triggers), updates, routines, late updates,
/// render, end-of-frame routines, deferred destroys.
/// </summary>
public sealed class Engine
{
    public const int StageCount = 7;

    private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly BehaviourList _update = new(b => b.UpdateSlot, (b, s) => b.UpdateSlot = s);
    private readonly BehaviourList _lateUpdate = new(b => b.LateUpdateSlot, (b, s) => b.LateUpdateSlot = s);
    private readonly BehaviourList _fixedUpdate = new(b => b.FixedUpdateSlot, (b, s) => b.FixedUpdateSlot = s);
    // Sized up front so objects enabled mid-level (a finish, a panel) do not grow them.
    private readonly List<Behaviour> _pendingStart = new(256);
    private readonly List<GameObject> _unborn = new();
    private readonly List<object> _destroyQueue = new(64);
    private readonly List<object> _destroying = new(64);
    private readonly long[] _stageTicks = new long[StageCount];
    private float _fixedAccumulator;
    private int _buildDepth;

    public Engine()
    {
        Clock = new Clock();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Prefabs = new PrefabLibrary();
        _current = this;
    }

    /// <summary>The engine that new scene objects join and that the static facades read.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => _current != null;

    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public PrefabLibrary Prefabs { get; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends the loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Stopwatch ticks spent in each stage of the last frame, indexed by <see cref="FrameStage"/>.</summary>
    public ReadOnlySpan<long> LastFrameStageTicks => _stageTicks;

    public int UpdateCount => _update.Count;

    public void MakeCurrent() => _current = this;

    public void AddSystem(EngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// Readies what the systems build for objects that start hidden under <paramref name="root"/> (a
    /// finish line shown by the park): their physics shapes, their meshes on the GPU, their animations'
    /// bindings. Call it at load,
    /// so showing them mid-level builds nothing.
    /// </summary>
    public void PrepareInactive(GameObject root)
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].PrepareInactive(root);
        foreach (var component in root.GetComponentsInChildren<IPrepareWhileInactive>(includeInactive: true))
            if (component is Behaviour { IsActiveAndEnabled: false, IsDestroyed: false }) component.PrepareWhileInactive();
    }

    internal EngineSystem? SystemAt(int index) => index < _systems.Count ? _systems[index] : null;

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in _systems)
            if (system is T match) return match;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new()
    {
        var system = GetSystem<T>();
        if (system != null) return system;
        system = new T();
        AddSystem(system);
        return system;
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        Clock.BeginFrame(realDelta);
        Scenes.ProcessLoads();

        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < _systems.Count; i++) _systems[i].Input();
        var t1 = Stopwatch.GetTimestamp();
        RunFixedSteps();
        var t2 = Stopwatch.GetTimestamp();
        RunPendingStarts();
        RunList(_update, FrameStage.Update);
        for (var i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();
        var t3 = Stopwatch.GetTimestamp();
        Routines.ResumeFrame();
        var t4 = Stopwatch.GetTimestamp();
        // Behaviours enabled by the updates or routines start before their first late update.
        RunPendingStarts();
        RunList(_lateUpdate, FrameStage.LateUpdate);
        var t5 = Stopwatch.GetTimestamp();
        for (var i = 0; i < _systems.Count; i++) _systems[i].Render();
        var t6 = Stopwatch.GetTimestamp();
        Routines.ResumeEndOfFrame();
        for (var i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
        ProcessDestroys();
        var t7 = Stopwatch.GetTimestamp();

        _stageTicks[(int)FrameStage.Input] = t1 - t0;
        _stageTicks[(int)FrameStage.Fixed] = t2 - t1;
        _stageTicks[(int)FrameStage.Update] = t3 - t2;
        _stageTicks[(int)FrameStage.Routines] = t4 - t3;
        _stageTicks[(int)FrameStage.LateUpdate] = t5 - t4;
        _stageTicks[(int)FrameStage.Render] = t6 - t5;
        _stageTicks[(int)FrameStage.EndOfFrame] = t7 - t6;
        Clock.EndFrame();
    }

    /// <summary>Destroys every scene (kept objects included) and shuts the systems down.</summary>
    public void Shutdown()
    {
        _current = this;
        Scenes.UnloadAll();
        ProcessDestroys();
        for (var i = _systems.Count - 1; i >= 0; i--) _systems[i].Shutdown();
    }

    // ---- building: objects created inside a build get their lifecycle calls when it ends ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake runs in creation order once the whole tree exists and its fields are set.
        for (var i = 0; i < _unborn.Count; i++) _unborn[i].Born = true;
        var batch = _unborn.ToArray();
        _unborn.Clear();
        foreach (var go in batch)
            if (!go.IsDestroyed && go.ActiveInHierarchy) ActivateComponents(go);
    }

    /// <summary>Builds objects with deferred lifecycle calls: their components wake once <paramref name="build"/> returns.</summary>
    public T Build<T>(Func<T> build)
    {
        BeginBuild();
        try
        {
            return build();
        }
        finally
        {
            EndBuild();
        }
    }

    // ---- queries ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; Scenes.LoadedScene(s) is { } scene; s++)
        {
            for (var i = 0; i < scene.RootCount; i++)
            {
                var found = scene.GetRoot(i).GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var s = 0; Scenes.LoadedScene(s) is { } scene; s++)
            for (var i = 0; i < scene.RootCount; i++)
                scene.GetRoot(i).GetComponentsInChildren(results, includeInactive);
    }

    public GameObject? Find(string name)
    {
        for (var s = 0; Scenes.LoadedScene(s) is { } scene; s++)
            for (var i = 0; i < scene.RootCount; i++)
            {
                var found = FindIn(scene.GetRoot(i), name);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindIn(go.Transform.GetChild(i).GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- destroy ----

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        _destroyQueue.Add(component);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run now. Used by scene unloading.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.Born && go.ActiveInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        if (go.Transform.Parent != null) go.Transform.Parent.RemoveChildInternal(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }

    private void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in _destroying)
            {
                if (target is GameObject go) DestroyImmediate(go);
                else if (target is Component c) DestroyComponent(c);
            }
            _destroying.Clear();
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            Unregister(b);
            Routines.StopAll(b);
            if (b.Awoken) b.CallOnDestroy();
        }
        component.IsDestroyed = true;
        component.GameObject.RemoveComponentInternal(component);
    }

    private void DestroyTree(GameObject go)
    {
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        for (var i = go.ComponentCount - 1; i >= 0; i--)
        {
            var c = go.GetComponentAt(i);
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                if (b.Awoken) b.CallOnDestroy();
            }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    // ---- lifecycle plumbing, called by GameObject and Behaviour ----

    internal void OnCreated(GameObject go)
    {
        Scenes.AdoptNewObject(go);
        if (_buildDepth > 0) _unborn.Add(go);
        else go.Born = true;
    }

    internal void OnReparented(GameObject go) => Scenes.OnReparented(go);

    internal void OnComponentAdded(Component component)
    {
        var go = component.GameObject;
        if (component is not Behaviour b) return;
        // Learn the type's per-frame methods now, at load, not when a hidden panel is first shown.
        BehaviourTypeInfo.Of(b.GetType());
        if (go.Born && go.ActiveInHierarchy) Activate(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (!go.Born) return;
        if (active) ActivateTree(go);
        else DeactivateTree(go);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        if (!go.Born || !go.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Unregister(b);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        ActivateComponents(go);
        // An Awake or OnEnable may have hidden this object (or an ancestor) again: its children stay asleep.
        for (var i = 0; i < go.Transform.ChildCount && go.ActiveInHierarchy; i++) ActivateTree(go.Transform.GetChild(i).GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b) continue;
            Unregister(b);
            Routines.StopAll(b);
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    private void ActivateComponents(GameObject go)
    {
        var count = go.ComponentCount;
        for (var i = 0; i < count && i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Behaviour b) Activate(b);
            if (!go.ActiveInHierarchy) return;
        }
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.CallAwake();
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.Registered) return;
        b.Registered = true;
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasUpdate) _update.Add(b);
        if (info.HasLateUpdate) _lateUpdate.Add(b);
        if (info.HasFixedUpdate) _fixedUpdate.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        b.CallOnEnable();
    }

    private void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
        b.CallOnDisable();
    }

    private void RunPendingStarts()
    {
        // PERF: index loop; Start may create objects that queue more starts, which run in this pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.Registered) continue;
            b.Started = true;
            b.CallStart();
        }
        _pendingStart.Clear();
    }

    private void RunFixedSteps()
    {
        var dt = Clock.FixedDeltaTime;
        _fixedAccumulator = MathF.Min(_fixedAccumulator + Clock.FrameDeltaTime, MathF.Max(Clock.MaximumCatchUp, dt));
        while (_fixedAccumulator >= dt - 1e-6f)
        {
            _fixedAccumulator -= dt;
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            try
            {
                RunPendingStarts();
                RunList(_fixedUpdate, FrameStage.Fixed);
                for (var i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    private static void RunList(BehaviourList list, FrameStage stage)
    {
        list.BeginIteration();
        try
        {
            var count = list.IterationCount;
            for (var i = 0; i < count; i++)
            {
                var b = list[i];
                if (b == null) continue;
                switch (stage)
                {
                    case FrameStage.Update: b.CallUpdate(); break;
                    case FrameStage.LateUpdate: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
        }
        finally
        {
            list.EndIteration();
        }
    }
}
