/*
 * Replays a recorded input script against the menu and gameplay scenes, then checks what was left
 * in the store and what a second engine makes of it. Prepare seeds the store, Start wires a runner
 * to an input source and loads the menu, and the test steps past the last event. The first runner
 * is disposed before the second starts on the same store. The log sink is attached in the
 * constructor and detached in Dispose, and its lines explain a failed throttle check.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// The garage-and-settings walk of tests/fixtures/frontend, played headless through the real menu and
/// gameplay scenes with the keyboard only and with the gamepad only: a level cleared with 1600 coins,
/// the Saloon bought with exactly that, played with, home, the throttle setting changed; then a
/// restart that finds all of it again.
/// </summary>
public sealed class MenuWalkTests : GameTestBase
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "frontend", name);

    private readonly List<string> _logs = new();
    private readonly Sink _sink;

    public MenuWalkTests()
    {
        _sink = new Sink(_logs);
        Log.AddSink(_sink);
    }

    private sealed class Sink(List<string> lines) : ILogSink
    {
        /// <summary>
        /// Lines carry the engine's Time.RealTime instead of the time passed in, which lets them be
        /// set against the times in the script.
        /// </summary>
        public void Write(DateTime time, LogLevel level, string message) => lines.Add(Time.RealTime.ToString("0.00") + " " + message);
    }

    private IEnumerable<string> Logs() => _logs.Where(l => l.Contains("pressed") || l.Contains("Scene"));

    /// <summary>
    /// One level played with three stars opens level 2, which needs 2.1 stars rounded up to 3.
    /// </summary>
    private void Prepare()
    {
        foreach (var (key, value) in new[] { ("TutorialMode", 1), ("ThrottlePanelDisplayed", 1), ("NewLevelNotice", 1), ("coins", 1600),
                     ("levels_played_modern", 1), ("stars_level_modern_1", 3) })
            Store.SetInt(key, value);
    }

    private static void Start(SceneRunner run, IInputSource source)
    {
        SceneBuilders.Register(run.Engine);
        run.Engine.AddSystem(new InputSystem(source));
        run.Engine.AddSystem(new EventSystem());
        run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
    }

    [Theory]
    [InlineData("garage-settings.jsonl")]
    [InlineData("garage-settings-gamepad.jsonl")]
    [InlineData("garage-settings-mouse.jsonl")]
    public void Garage_buy_play_home_and_settings_persist_across_a_restart(string script)
    {
        // The mouse walk clicks window pixels of a 1280x720 window.
        Screen.SetSize(1280, 720);
        Prepare();
        var events = InputScriptReader.ReadFile(Fixture(script));
        var source = new ScriptedInputSource(events);
        Start(Run, source);
        // The extra second lets the last scripted input take effect before anything is checked.
        Run.StepSeconds(events[^1].Time + 1.0);

        Assert.True(source.Finished);
        Assert.Equal(1, Store.GetInt("Car_Saloon"));
        Assert.Equal(0, Store.GetInt(StoredKeys.Coins));
        Assert.Equal(1, Store.GetInt(StoredKeys.CarIndex));
        Assert.Equal(1, Store.GetInt(StoredKeys.LastPurchased));
        Assert.True(Store.GetInt(StoredKeys.ThrottleType) == 2, string.Join(", ", Logs()));
        Assert.Equal(SceneBuilders.Menu, Run.Engine.Scenes.Active.BuildIndex);
        Assert.True(Store.FlushCount > 0);

        // A restart: a fresh engine on the same store.
        Run.Dispose();
        using var again = new SceneRunner();
        // These statics outlive the disposed engine. Without the reset, currentIndex could still
        // be 1 from the first run, and the check below would pass without the store being read.
        LevelsManager.levelNumber = 1;
        CarSelection.currentIndex = 0;
        Start(again, new NullInputSource());
        again.Step(3);
        var menu = again.Engine.FindObjectOfType<CarSelection>()!;
        Assert.Equal(1, CarSelection.currentIndex);
        menu.OnClickModeBtn(3);
        again.Step(2);
        var buttons = new List<LevelButton>();
        again.Engine.FindObjectsOfType(buttons);
        var level2 = buttons.Single(b => b.levelNumber == 2);
        // Name and parent page pick the list's own button, since the demo button can also carry
        // level number 1.
        var level1 = buttons.Single(b => b.levelNumber == 1 && b.Name == "level_1" && b.GameObject.Transform.Parent!.GameObject.Name == "Page1");
        Assert.False(level2.isLocked);
        Assert.True(level1.stars.All(s => s.ActiveSelf));
        menu.levelsMenuMode3!.SetActive(false);
        menu.levelSelection!.SetActive(true);
        menu.UpdateInfo();
        Assert.Equal("Saloon", menu.carNameLabel!.Value);
        Assert.Equal("In your garage", menu.carStatusLabel!.Value);
        Assert.True(menu.playButton!.ActiveSelf);
        var settings = again.Engine.FindObjectOfType<Settings>(true)!;
        settings.GameObject.SetActive(true);
        again.Step(2);
        // The stored throttle value 2 appears as switch index 1.
        Assert.Equal(1, settings.throttleSwitch!.index);
    }

    public override void Dispose()
    {
        // Log and Screen are shared by the whole process, so the sink is removed and the window
        // size put back for the tests that follow.
        Log.RemoveSink(_sink);
        base.Dispose();
        Screen.SetSize(1920, 1080);
    }
}
