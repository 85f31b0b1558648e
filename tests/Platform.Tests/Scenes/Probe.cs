/*
 * Supplies the behaviours that the scene tests observe. A Probe counts its frame calls and, if it
 * has a journal, appends "id.Call" entries to it; the static fields supply journal and id during
 * construction. Quiet overrides nothing and serves as the contrast.
 */
using System.Collections;

namespace Platform.Tests.Scenes;

/// <summary>A behaviour that records every lifecycle call into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>Journal and id for the next probe created, so even its Awake is recorded.</summary>
    [ThreadStatic] public static List<string>? NextJournal;
    /// <summary>
    /// Per thread, so tests running in parallel cannot give each other's probes a name.
    /// </summary>
    [ThreadStatic] public static string? NextId;

    /// <summary>
    /// Read by the field initializer, so the journal is in place before Awake can run.
    /// </summary>
    public List<string>? Journal = NextJournal;
    public string Id = NextId ?? "p";
    public bool NoteFixed;
    public int Updates;
    public int LateUpdates;
    public int FixedUpdates;
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal?.Add(Id + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        // Counted before the callback, which therefore sees 1 in its first call.
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate()
    {
        LateUpdates++;
        Note("LateUpdate");
    }
    protected override void FixedUpdate()
    {
        FixedUpdates++;
        // Recorded only on request, because the number of fixed steps in a frame varies with its
        // length.
        if (NoteFixed) Note("FixedUpdate");
    }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Routine(IEnumerable<object?> waits, List<string> log, string name)
    {
        log.Add(name + ":start");
        var i = 0;
        foreach (var w in waits)
        {
            yield return w;
            // Logs the resume number and frame, so "r:1@0" is the first resume, in frame 0.
            log.Add(name + ":" + (++i) + "@" + Time.FrameCount);
        }
    }
}

/// <summary>A behaviour with no per-frame methods.</summary>
public sealed class Quiet : Behaviour
{
}
