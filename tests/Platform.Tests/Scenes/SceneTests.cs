/*
 * Checks scene loading, prefab building and searches across loaded scenes. The constructor
 * registers two scenes whose builders each create one named Probe, so the journal and the search
 * results reveal which scene is alive. Tests load one scene directly, switch to another either at
 * once or over several frames, and look at what was destroyed, kept or newly made. Objects passed
 * to DontDestroyOnLoad must outlive a switch.
 */
using Platform.Hosting;

namespace Platform.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly SceneRunner _run = new();
    private readonly List<string> _journal = new();

    public SceneTests()
    {
        // Registering only stores the builder; the object appears when the scene is loaded.
        _run.Engine.Scenes.Register(0, "First", _ => Make("first"));
        _run.Engine.Scenes.Register(1, "Second", _ => Make("second"));
    }

    public void Dispose() => _run.Dispose();

    private void Make(string id)
    {
        // Set before AddComponent, since the probe reads both while it is constructed.
        Probe.NextJournal = _journal;
        Probe.NextId = id;
        new GameObject(id).AddComponent<Probe>();
        Probe.NextJournal = null;
        Probe.NextId = null;
    }

    [Fact]
    public void Async_load_reports_progress_then_replaces_all_but_kept_objects()
    {
        _run.Engine.Scenes.LoadNow(0);
        var kept = new GameObject("kept");
        Behaviour.DontDestroyOnLoad(kept);
        var keptProbe = kept.AddComponent<Probe>();

        var op = SceneManager.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        var progress = new List<float>();
        // Samples progress while stepping, and gives up after 20 frames so that a stuck load fails
        // instead of hanging.
        Assert.True(_run.Until(() =>
        {
            progress.Add(op.Progress);
            return op.IsDone;
        }, 20));
        Assert.Equal(1f, op.Progress);
        // Pairs each sample with its successor, so progress may pause but never go back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.Contains(progress, p => p > 0f && p < 1f);

        Assert.Equal("Second", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Contains("first.OnDestroy", _journal);
        Assert.False(kept.IsDestroyed);
        var probes = new List<Probe>();
        _run.Engine.FindObjectsOfType(probes);
        // The kept probe and the second scene's; the first scene's probe is gone.
        Assert.Equal(2, probes.Count);
        Assert.Contains(keptProbe, probes);
        Assert.Contains(probes, p => p.Id == "second");
    }

    [Fact]
    public void Activation_can_be_held_at_ninety_percent()
    {
        _run.Engine.Scenes.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        _run.Step(10);
        // Ten frames are enough for loading to reach its holding point, and the old scene stays
        // active there.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal("First", SceneManager.GetActiveScene().Name);
        op.AllowSceneActivation = true;
        // Once released, activation needs just one more frame.
        _run.Step(1);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Unknown_build_index_logs_and_never_completes()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Only 0 and 1 are registered, so the request yields an operation that stays
            // unfinished and a log line naming the index.
            var op = SceneManager.LoadSceneAsync(7);
            _run.Step(5);
            Assert.False(op.IsDone);
            Assert.True(sink.Contains("7"));
        }
        finally
        {
            // Log is static, so the sink has to be removed even when an assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Prefab_instances_are_fresh_trees_that_wake_after_building()
    {
        var awakeSawChild = new List<bool>();
        var prefab = new Prefab("Cone", () =>
        {
            var root = new GameObject("Cone");
            // The component is added before the child exists. Awake still sees the child because
            // waking waits until the builder has returned.
            root.AddComponent<ChildCounter>().Seen = awakeSawChild;
            new GameObject("Mesh", root.Transform);
            return root;
        });
        var a = prefab.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
        var b = prefab.Instantiate(new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotSame(a, b);
        // One entry per instance, so the builder ran anew for each.
        Assert.Equal(new[] { true, true }, awakeSawChild);
        Assert.Equal(2f, b.Transform.Position.X);
    }

    [Fact]
    public void Find_by_type_searches_active_and_kept_scenes_without_allocating()
    {
        _run.Engine.Scenes.LoadNow(0);
        var kept = new GameObject("kept");
        Behaviour.DontDestroyOnLoad(kept);
        var marker = kept.AddComponent<Marker>();
        Assert.Same(marker, _run.Engine.FindObjectOfType<Marker>());
        Assert.NotNull(_run.Engine.FindObjectOfType<Probe>());

        // A miss walks every loaded scene: game code polls this each frame until its target exists.
        _run.Engine.FindObjectOfType<ChildCounter>();
        // Measured after one unsuccessful search, so first-call allocations are left out of the
        // total.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _run.Engine.FindObjectOfType<ChildCounter>();
            _run.Engine.Find("nobody");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        _run.Engine.Scenes.Register(2, "Spawner", _ => new GameObject("spawner").AddComponent<SpawnOnDestroy>());
        _run.Engine.Scenes.LoadNow(2);
        _run.Step();
        // Unloading the spawner runs its OnDestroy, which creates an object in the middle of the
        // teardown.
        _run.Engine.Scenes.LoadNow(1);
        _run.Step(3);

        var leftover = SpawnOnDestroy.Spawned!;
        Assert.True(leftover.IsDestroyed);
        // Zero updates after three frames: the leftover went with the old scene and did not slip
        // into the new one.
        Assert.Equal(0, leftover.Updates);
        Assert.Null(_run.Engine.Find("leftover"));
    }

    private sealed class SpawnOnDestroy : Behaviour
    {
        /// <summary>
        /// Static because the spawner is gone by the time the test needs to reach the object it
        /// made.
        /// </summary>
        [ThreadStatic] public static Probe? Spawned;

        // An effect or a lazily made helper, created by teardown code.
        protected override void OnDestroy() => Spawned = new GameObject("leftover").AddComponent<Probe>();
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class ChildCounter : Behaviour
    {
        public List<bool>? Seen;
        /// <summary>
        /// True only if the whole tree was built before waking; a wake inside AddComponent would
        /// record false.
        /// </summary>
        protected override void Awake() => Seen!.Add(Transform.ChildCount == 1);
    }
}
