using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// The first-run walk of tests/fixtures/frontend played headless through the real scenes from an empty
/// store: splash, menu, PLAY into the driving school, every tutorial step done with the keys (the course
/// driven round the turn, into the first bay, backwards into the second and through the finish), Next on
/// the result, and back in the menu with the ten-level list open. A restart then skips the tutorial.
/// </summary>
public sealed class TutorialWalkTests : GameTestBase
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "frontend", name);

    private static void Start(SceneRunner run, IInputSource source, int scene)
    {
        SceneBuilders.Register(run.Engine);
        run.Engine.AddSystem(new InputSystem(source));
        run.Engine.AddSystem(new EventSystem());
        run.Engine.Scenes.LoadNow(scene);
    }

    [Theory]
    [InlineData("tutorial.jsonl")]
    [InlineData("tutorial-gamepad.jsonl")]
    public void From_an_empty_store_the_script_finishes_the_driving_school_and_lands_on_the_ten_level_list(string script)
    {
        Screen.SetSize(1280, 720);
        var events = InputScriptReader.ReadFile(Fixture(script));
        var source = new ScriptedInputSource(events);
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        Start(Run, source, SceneBuilders.Splash);
        var steps = 0;
        var parked = new HashSet<string>();
        for (var frames = (int)Math.Ceiling((events[^1].Time + 1.0) * 60); frames > 0; frames--)
        {
            Run.Step();
            if (TutorialManager.Instance is { } t) steps = Math.Max(steps, t.currentStepIndex);
            var slots = new List<ParkingSlotObj>();
            Run.Engine.FindObjectsOfType(slots);
            foreach (var slot in slots)
                if (slot.isJobCompleted) parked.Add(slot.GameObject.Name);
        }

        // Next on the result loads the menu behind the loading screen.
        Assert.True(Run.Until(() => Run.Engine.Scenes.Active.BuildIndex == SceneBuilders.Menu, 60 * 10));
        Assert.True(source.Finished);
        Assert.True(TutorialBuilder.Steps.Length - 1 == steps, "step " + steps + ": " + string.Join(", ", logs.Lines.Select(l => l.Message).Where(m => m.Contains("pressed") || m.Contains("Scene"))));
        Assert.Equal(new[] { "slot1", "slot2" }, parked.OrderBy(n => n));
        Assert.Equal(1, Store.GetInt(StoredKeys.TutorialMode));
        Assert.True(Store.FlushCount > 0);
        Assert.Equal(SceneBuilders.Menu, Run.Engine.Scenes.Active.BuildIndex);
        var menu = Run.Engine.FindObjectOfType<CarSelection>()!;
        Assert.True(menu._levelsMenuMode2!.ActiveInHierarchy);
        Assert.Equal(2, Store.GetInt(StoredKeys.Mode));

        Log.RemoveSink(logs);

        // A restart on the same store: PLAY offers the modes instead of the course.
        Run.Dispose();
        using var again = new SceneRunner();
        Start(again, new NullInputSource(), SceneBuilders.Menu);
        again.Step(3);
        var next = again.Engine.FindObjectOfType<CarSelection>()!;
        next.OnClickedMainPlayBtn();
        again.Step(2);
        Assert.True(next._modePanel!.ActiveInHierarchy);
        Assert.Equal(SceneBuilders.Menu, again.Engine.Scenes.Active.BuildIndex);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(1920, 1080);
    }
}
