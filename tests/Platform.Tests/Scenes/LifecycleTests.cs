/*
 * Pins down when behaviours receive their lifecycle calls. Probes append entries such as "a.Awake"
 * to one journal per test, the tests change objects and step frames, and then compare the journal
 * or the probes' counters with the expected order. Cases cover activation, enabling, destruction,
 * changes made in the middle of a frame, and the lookups that depend on active state.
 */
using Platform.Hosting;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly SceneRunner _run = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Passes journal and id through statics because the probe may wake inside AddComponent, before
    /// the caller holds a reference to set fields on.
    /// </summary>
    private Probe AddProbe(GameObject go, string id)
    {
        Probe.NextJournal = _journal;
        Probe.NextId = id;
        try
        {
            return go.AddComponent<Probe>();
        }
        finally
        {
            // Cleared even on failure, so that probes added elsewhere on this thread do not write
            // to this journal.
            Probe.NextJournal = null;
            Probe.NextId = null;
        }
    }

    [Fact]
    public void Runtime_object_wakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("a");
        AddProbe(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);

        _run.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _journal.Take(5));
    }

    [Fact]
    public void Built_objects_wake_in_creation_order_after_the_build_with_fields_set()
    {
        Probe? second = null;
        // Inside Build waking is held back until the callback returns, so the journal stays empty
        // while fields are being set.
        _run.Build(() =>
        {
            AddProbe(new GameObject("a"), "a");
            second = AddProbe(new GameObject("b"), "b");
            second.Updates = 100; // stands for an editor-set field
            return 0;
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, _journal);
        Assert.Equal(100, second!.Updates);
    }

    [Fact]
    public void Object_created_inactive_wakes_only_when_first_activated()
    {
        var go = new GameObject("a");
        // Must come before the probe is added; on an active object AddComponent would wake it
        // straight away.
        go.SetActive(false);
        var p = AddProbe(go, "a");
        _run.Step(3);
        Assert.Empty(_journal);
        Assert.Equal(0, p.Updates);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        _run.Step();
        Assert.Contains("a.Start", _journal);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Inactive_parent_silences_children_and_reactivation_does_not_wake_twice()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var p = AddProbe(child, "c");
        _run.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _run.Step(2);
        // The single update dates from the step before the parent was switched off.
        Assert.Equal(1, p.Updates);

        parent.SetActive(true);
        _run.Step();
        Assert.Equal(2, p.Updates);
        Assert.Equal(1, _journal.Count(e => e == "c.Awake"));
        Assert.Equal(1, _journal.Count(e => e == "c.Start"));
        // Awake and Start happen once in a behaviour's life, while OnEnable follows each
        // activation: one at creation and one on return.
        Assert.Equal(2, _journal.Count(e => e == "c.OnEnable"));
        Assert.Equal(1, _journal.Count(e => e == "c.OnDisable"));
    }

    [Fact]
    public void A_parent_that_hides_itself_on_waking_keeps_its_children_asleep()
    {
        var panel = new GameObject("panel");
        // Keeps HideOnAwake from waking while the child is still being attached.
        panel.SetActive(false);
        panel.AddComponent<HideOnAwake>();
        var child = new GameObject("child", panel.Transform);
        var p = AddProbe(child, "c");

        panel.SetActive(true); // the panel's own Awake closes it again at once
        _run.Step(2);
        // The nested SetActive(false) runs while the outer activation is still in progress, so
        // that activation must not go on to wake the children.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_journal);
        Assert.Equal(0, p.Updates);

        // The panel has already had its Awake, so nothing hides it this time and the child wakes
        // for the first time.
        panel.SetActive(true);
        _run.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start" }, _journal.Take(3));
    }

    private sealed class HideOnAwake : Behaviour
    {
        protected override void Awake() => GameObject.SetActive(false);
    }

    [Fact]
    public void An_object_made_during_the_updates_starts_before_its_first_late_update()
    {
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.OnUpdate = p =>
        {
            // The condition limits spawning to the first frame; the probe counts before it invokes
            // the callback.
            if (p.Updates == 1) AddProbe(new GameObject("n"), "n");
        };
        _run.Step(2);
        var born = _journal.SkipWhile(e => e != "n.Awake").ToArray();
        // In its first frame the newcomer gets Start and LateUpdate but no Update, as that pass
        // was already under way. The second frame brings the last two entries.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.LateUpdate", "n.Update", "n.LateUpdate" }, born);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_calls_but_still_wakes()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = AddProbe(go, "a");
        // Disabled while still asleep, so activation gives it Awake without OnEnable, and Start
        // waits until it is enabled.
        p.Enabled = false;
        go.SetActive(true);
        _run.Step(2);
        Assert.Equal(new[] { "a.Awake" }, _journal);

        p.Enabled = true;
        _run.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_frame_end_and_calls_disable_then_destroy()
    {
        var go = new GameObject("a");
        var p = AddProbe(go, "a");
        var child = AddProbe(new GameObject("b", go.Transform), "b");
        _run.Step();
        _journal.Clear();

        // Destroy is requested during a's Update, yet b's Update and both LateUpdate calls still
        // follow in that frame.
        p.OnUpdate = self => Behaviour.Destroy(self.GameObject);
        _run.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        // Disabling goes from parent to child, destruction from child to parent, so b is destroyed
        // before a.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "b.OnDestroy", "a.OnDestroy" }, _journal);
        Assert.Null(_run.Engine.FindObjectOfType<Probe>());
        _run.Step();
        // One update before the callback was set and one that requested the destruction; the third
        // step adds none.
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Adding_and_removing_components_during_an_update_is_safe()
    {
        var a = AddProbe(new GameObject("a"), "a");
        var b = AddProbe(new GameObject("b"), "b");
        Probe? added = null;
        // Relies on a, created first, updating before b, so b is disabled before its turn comes.
        a.OnUpdate = self =>
        {
            if (added != null) return;
            b.Enabled = false; // removed mid-iteration: not called this frame
            added = AddProbe(new GameObject("c"), "c"); // added mid-iteration: called from next frame
        };
        _run.Step();
        Assert.Equal(0, b.Updates);
        Assert.Equal(0, added!.Updates);
        _run.Step();
        Assert.Equal(1, added.Updates);
        Assert.Equal(2, a.Updates);
    }

    [Fact]
    public void Only_behaviours_that_override_a_frame_method_are_called()
    {
        for (var i = 0; i < 10; i++) new GameObject("q" + i).AddComponent<Quiet>();
        AddProbe(new GameObject("p"), "p");
        // The ten Quiet behaviours are not counted; only the probe overrides Update.
        Assert.Equal(1, _run.Engine.UpdateCount);
    }

    [Fact]
    public void Frame_order_is_fixed_update_then_update_then_late_update()
    {
        AddProbe(new GameObject("a"), "a").NoteFixed = true;
        // One frame as long as the fixed step, so that a single step yields exactly one
        // FixedUpdate.
        _run.FrameTime = 0.02f;
        _run.Step();
        // Filtering on the "Update" ending drops Awake, OnEnable and Start from the comparison.
        var calls = _journal.Where(e => e.EndsWith("Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, calls);
    }

    [Fact]
    public void Find_by_type_sees_active_objects_only()
    {
        var go = new GameObject("a");
        AddProbe(go, "a");
        Assert.NotNull(_run.Engine.FindObjectOfType<Probe>());
        go.SetActive(false);
        Assert.Null(_run.Engine.FindObjectOfType<Probe>());
        Assert.NotNull(_run.Engine.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void Component_lookups_on_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var atRoot = root.AddComponent<Quiet>();
        var atLeaf = AddProbe(leaf, "leaf");
        Assert.Same(atLeaf, root.GetComponentInChildren<Probe>());
        Assert.Same(atRoot, leaf.GetComponentInParent<Quiet>());
        // The leaf stays active itself but is hidden by its parent, so the default lookup has to
        // judge the whole hierarchy.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(atLeaf, root.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
