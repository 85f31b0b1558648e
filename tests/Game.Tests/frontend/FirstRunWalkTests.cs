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
public sealed class FirstRunWalkTests : GameTestBase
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
        using var again = new WalkRestart(Store);
        again.AssertSchoolDone();
    }

    [Theory]
    [InlineData("first-run-walk.jsonl")]
    [InlineData("first-run-walk-gamepad.jsonl")]
    public void From_an_empty_store_the_whole_walk_plays_the_school_a_level_buys_a_car_and_changes_a_setting(string script)
    {
        Screen.SetSize(1280, 720);
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        var events = InputScriptReader.ReadFile(Fixture(script));
        var source = new ScriptedInputSource(events);
        Start(Run, source, SceneBuilders.Splash);
        var level2 = false;
        for (var frames = (int)Math.Ceiling((events[^1].Time + 1.0) * 60); frames > 0; frames--)
        {
            Run.Step();
            level2 |= Run.Engine.Scenes.Active.BuildIndex == SceneBuilders.Gameplay && LevelsManager.levelNumber == 2;
        }
        Log.RemoveSink(logs);
        var pressed = string.Join(", ", logs.Lines.Select(l => l.Message).Where(m => m.Contains("pressed") || m.Contains("Scene")));

        Assert.True(source.Finished);
        Assert.True(Store.GetInt(StoredKeys.TutorialMode) == 1, pressed);
        Assert.True(Store.GetInt(StoredKeys.StarsLevelPrefix + "modern_1") == 3, pressed);
        // Next on level 1's result went on to level 2; its pause panel went home.
        Assert.True(level2, pressed);
        Assert.True(Store.GetInt("Car_Saloon") == 1, pressed);
        Assert.Equal(0, Store.GetInt(StoredKeys.Coins));
        Assert.Equal(2, Store.GetInt(StoredKeys.ThrottleType));
        Assert.Equal(SceneBuilders.Menu, Run.Engine.Scenes.Active.BuildIndex);
        Assert.True(Run.Engine.FindObjectOfType<CarSelection>()!.mainMenu!.ActiveInHierarchy);

        // A restart on the same store finds the bought car, the stars, the open level 2 and the setting.
        Run.Dispose();
        using var again = new WalkRestart(Store);
        again.AssertWalkKept(saloonChosen: false);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(1920, 1080);
    }
}
