using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Platform;

/// <summary>
/// A component with a lifecycle: <see cref="Awake"/> once when its object is first active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active and enabled or stops being so,
/// <see cref="Start"/> once before its first update, the per-frame calls, and <see cref="OnDestroy"/>.
/// Only behaviours that override a per-frame method are called every frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) GameObject.Engine.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Registered;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>OnEnable has run and the behaviour sits in the per-frame lists.</summary>
    internal bool Registered { get; set; }

    internal int RoutineCount { get; set; }
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, routine);

    /// <summary>Stops the run <paramref name="routine"/> names; a handle of a run that has ended does nothing.</summary>
    public void StopRoutine(Routine routine) => GameObject.Engine.Routines.Stop(routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r) GameObject.Engine.Routines.Stop(r);
    }

    public void StopAllRoutines() => GameObject.Engine.Routines.StopAll(this);

    /// <summary>Calls a parameterless method of this behaviour by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Log.Error("Trying to Invoke method: {0}.{1} couldn't be called.", GetType().Name, methodName);
            return;
        }
        StartRoutine(InvokeAfter(method, delay));
    }

    private IEnumerator InvokeAfter(MethodInfo method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method.Invoke(this, null);
    }

    public static void Destroy(GameObject? target) => target?.Engine.Destroy(target);
    public static void Destroy(Component? target)
    {
        if (target != null && !target.IsDestroyed) target.GameObject.Engine.Destroy(target);
    }

    public static void DontDestroyOnLoad(GameObject target) => target.Engine.Scenes.KeepAcrossLoads(target);

    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);
}
