/*
 * Checks the screen controller at two levels. The first class plays the real gameplay scene and
 * watches the clock, controls, cameras and lights react, and the second runs a bare UIManager
 * whose scene loads are only recorded. The remaining classes add services and check analytics
 * events and interstitials. Mode and level come from preferences and static fields, so they are
 * set before a scene or controller is built. Static flags are set back where a test changes them.
 */
using CarController;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace Game.Tests.Screens;

/// <summary>The screen controller in the real gameplay scene: pause, navigation, hooks, the reverse view, cameras and lights.</summary>
public class ScreenControllerTests
{
    [Fact]
    public void Pause_stops_game_time_and_takes_the_controls_away_and_resume_gives_both_back()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        g.For(1, () => g.SetInput(gas: 0.6f));
        g.Ui.PauseGame();
        // Time and position are taken right after the pause and must not change during 120 further
        // engine steps, which still run while the game clock stands at 0.
        var t = g.Time;
        var at = g.Position;
        g.Run.Step(120);
        Assert.Equal(0f, Platform.Time.TimeScale);
        Assert.Equal(t, g.Time, 3);
        Assert.True(Vector3.Distance(at, g.Position) < 1e-3f);
        Assert.True(g.Ui.pauseUI!.ActiveSelf);
        Assert.False(g.Ui.playUI!.ActiveSelf);
        Assert.False(g.Input.CanControl);
        Assert.True(g.Ui.IsPaused);
        // The driving widgets are off with the play panel, so they take no input.
        Assert.False(g.Ui._gasStaticBtn!.GameObject.ActiveInHierarchy);

        // The checks that follow run without a step in between, so resuming has to restore clock,
        // controls and panels within the call itself.
        g.Ui.ResumeGame();
        Assert.Equal(1f, Platform.Time.TimeScale);
        Assert.True(g.Input.CanControl);
        Assert.False(g.Input.handbrakeInput);
        Assert.True(g.Ui.playUI.ActiveSelf);
        Assert.False(g.Ui.pauseUI.ActiveSelf);
        // The delayed pause step (1 s, real time) must not bring the panel back after a resume.
        g.For(2);
        Assert.False(g.Ui.pauseUI.ActiveSelf);
        Assert.True(g.Ui.IsPlaying);
    }

    [Fact]
    public void Home_from_the_pause_panel_starts_the_clock_again_and_loads_the_menu_behind_the_loading_panel()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        g.Ui.PauseGame();
        g.Run.Step(10);
        g.Ui.GotoHome();
        // The clock has to run again as soon as GotoHome returns, because the time scale is shared
        // and a 0 would be carried on into the menu.
        Assert.Equal(1f, Platform.Time.TimeScale);
        Assert.True(g.Ui._fakeLoadingPanel!.ActiveSelf);
        Assert.True(g.Run.Until(() => SceneManager.GetActiveScene().BuildIndex == SceneBuilders.Menu, 60 * 15), "the menu never loaded");
    }

    [Fact]
    public void The_gear_lever_turns_the_rear_view_and_its_frame_on_and_off()
    {
        using var g = Gameplay.Start(mode: 3, level: 3, car: 1);
        g.For(0.5);
        var gear = g.Ui._gearBtn!.GetComponent<UIGear>()!;
        var rear = g.Drive._reverseCamera!;
        Assert.False(rear.Enabled);
        // ChangeGear acts as a toggle, and its effects are checked with no step between, so the
        // input, frame and camera must all change inside the call.
        gear.ChangeGear();
        Assert.True(g.Input.reverse);
        Assert.True(g.Ui.reverseUI!.ActiveSelf);
        Assert.True(rear.Enabled);
        // The two side bars are moved by equal amounts in opposite directions while the rear view
        // is on.
        Assert.Equal(-245f, g.Ui.leftBar!.AnchoredPosition.X);
        Assert.Equal(245f, g.Ui.rightBar!.AnchoredPosition.X);
        gear.ChangeGear();
        Assert.False(g.Ui.reverseUI.ActiveSelf);
        Assert.False(rear.Enabled);
    }

    [Fact]
    public void A_knock_takes_a_star_off_the_hud_with_its_animation()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        var hud = g.Run.Engine.FindObjectOfType<StarsHud>()!;
        Assert.Equal(3, hud.Shown);
        var obstacle = Level.RulesTests.ObstacleAt(new Vector3(50, 0, 0));
        Level.RulesTests.KnockWith(g, obstacle);
        Assert.Equal(2, hud.Shown);
        // Stars go from the last one back: with 2 still shown, the lost star is index 2, and index
        // 1 must stay in its Reveal state.
        var lost = hud.stars[2];
        var animator = lost.GameObject.GetComponent<Platform.Animation.Animator>()!;
        g.Step();
        Assert.Equal("Lost", animator.CurrentState);
        g.For(0.6);
        // It stays, greyed, where the star was.
        Assert.True(lost.GameObject.ActiveSelf);
        // The lost star is judged by its look: it keeps some blue but is partly transparent.
        Assert.True(lost.Color.B > 0.3f && lost.Color.A < 0.7f, "colour " + lost.Color);
        Assert.Equal("Reveal", hud.stars[1].GameObject.GetComponent<Platform.Animation.Animator>()!.CurrentState);
    }

    [Fact]
    public void The_reverse_beep_stops_with_the_pause_and_starts_again_on_resume_in_reverse()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        g.SetInput(reverse: true);
        g.Step(3);
        // The beep is checked a few steps after each change. On resume the reverse input is not
        // set again, so the sound must return from the gear state that was kept.
        var beep = CarAudioController.instance!.reverseSound!;
        Assert.True(beep.IsPlaying);
        g.Ui.PauseGame();
        g.Run.Step(5);
        Assert.False(beep.IsPlaying);
        g.Ui.ResumeGame();
        g.Step(2);
        Assert.True(beep.IsPlaying);

        // Any other return of control in reverse (a scripted prop letting go) starts it again too.
        g.Ui.CarControlToggleCanControl(false);
        g.Step(3);
        Assert.False(beep.IsPlaying);
        g.Ui.CarControlToggleCanControl(true);
        g.Step(3);
        Assert.True(beep.IsPlaying);
    }

    /// <summary>
    /// Each mode must supply a main camera that can be switched between views and at least one
    /// enabled light, or the level could not be seen.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_mode_has_an_enabled_driving_camera_and_a_light(int mode)
    {
        using var g = Gameplay.Start(mode: mode, level: 1);
        g.For(0.5);
        var main = Camera.Main;
        Assert.NotNull(main);
        Assert.True(main!.IsActiveAndEnabled);
        Assert.NotNull(main.GetComponent<ToggleCamera>());
        Assert.NotEmpty(Light.AllEnabled);
        // The camera follows the car, a few metres behind it.
        g.For(1);
        // The range is wide because the three modes need only share a camera near the car. It
        // still catches one that stays at its starting place or sits inside the car.
        Assert.InRange(Vector3.Distance(main.Transform.Position, g.Position), 2f, 15f);
    }

    [Fact]
    public void The_camera_button_switches_between_the_smooth_and_the_spring_follower()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        var camera = Camera.Main!;
        var smooth = camera.GetComponent<SmoothFollow>()!;
        var spring = camera.GetComponent<SpringFollow>()!;
        // Exactly one follower may be enabled at a time, since both would otherwise move the same
        // camera. Each check therefore looks at both.
        Assert.True(smooth.Enabled && !spring.Enabled);
        g.Ui.ToggleCameraView();
        Assert.True(!smooth.Enabled && spring.Enabled);
        g.Ui.ToggleCameraView();
        Assert.True(smooth.Enabled && !spring.Enabled);
    }

    [Fact]
    public void A_car_that_falls_off_the_level_fails_it_once_and_in_mode_1_goes_back_to_its_checkpoint()
    {
        // The two games run in separate blocks, so the first is disposed before the second starts
        // and they do not share a running scene.
        using (var g = Gameplay.Start(mode: 3, level: 3))
        {
            g.For(0.5);
            g.Teleport(new Vector3(0f, -10f, 0f));
            g.Run.Step(5);
            // The car stays below the level for several steps, so a count of exactly 1 shows that
            // the fall is not reported again on each step.
            Assert.Equal(1, g.Ui.Calls.Count(c => c == "ShowFailUI()"));
            Assert.True(g.Ui.failUI!.ActiveSelf);
            Assert.Equal(0, g.Rules._stars);
        }
        using (var g = Gameplay.Start(mode: 1))
        {
            g.For(1);
            var start = g.Position;
            // Far to the side there is no level under the car. In mode 1 this leads to a fade and
            // a return, not to a fail panel.
            g.Teleport(new Vector3(start.X + 400f, 0f, start.Z));
            g.Run.Step(2);
            Assert.Contains("FadeInPanelFailState()", g.Ui.Calls);
            // Waits for the fade and then the respawn delay. After that the car is back at its
            // start with control and all three stars.
            g.For(UIManager.FailFadeSeconds + LevelsManager.RespawnDelay + 0.2);
            Assert.True(Vector3.Distance(start, g.Position) < 0.3f, "at " + g.Position);
            Assert.True(g.Input.CanControl);
            Assert.Equal(3, g.Rules._stars);
        }
    }

    [Fact]
    public void Level_label_hints_and_the_race_button_hint_go_at_the_first_press()
    {
        using var g = Gameplay.Start(mode: 3, level: 1);
        Assert.Equal("Level: 1", g.Ui.levelLabel!.Value);
        Assert.True(g.Ui.RainWarningText!.ActiveSelf);
        Assert.False(g.Ui._steeringBtn!.GameObject.ActiveSelf);
        // While the hint is up the gas button hangs under it, and the first press must return it
        // to the driving controls. Otherwise it would vanish together with the hint.
        Assert.Same(g.Ui.RainWarningText.Transform, g.Ui._gasStaticBtn!.Transform.Parent);
        Assert.Equal("Press race button to drive!", g.Ui._instructionsText!.Value);
        // The press is set directly on the button, and the hint reacts on the next step.
        g.Ui._gasStaticBtn.Pressing = true;
        g.Step();
        Assert.False(g.Ui.RainWarningText.ActiveSelf);
        Assert.Same(g.Ui.CarControls!.Transform, g.Ui._gasStaticBtn.Transform.Parent);
        Assert.True(g.Logs.Contains("Listener removed"));

        // The first game is still alive here, as both are disposed only when the method ends. Mode
        // 2 shows its own level number and no hint.
        using var m2 = Gameplay.Start(mode: 2, level: 4);
        Assert.Equal("Level: 4", m2.Ui.levelLabel!.Value);
        Assert.False(m2.Ui.RainWarningText!.ActiveSelf);
    }
}

/// <summary>The controller's own rules on a bare scene: navigation, end-of-level counting, throttle and tutorial hooks.</summary>
public class ScreenControllerRulesTests : GameTestBase
{
    /// <summary>
    /// Receives the build index of each scene the controller asks for, so a test can check the
    /// request without loading anything.
    /// </summary>
    private readonly List<int> _loads = new();

    /// <summary>
    /// Builds a controller with just the panels these tests touch. The level goes into the field
    /// its mode uses: LevelNoMode2 for mode 2, levelNumber for the others. Instance is cleared
    /// first so that a second controller in the same test does not meet the earlier one.
    /// </summary>
    private UIManager Controller(int mode, int level)
    {
        Prefs.SetInt("ModeKey", mode);
        if (mode == 2) LevelsManager.LevelNoMode2 = level;
        else LevelsManager.levelNumber = level;
        UIManager.Instance = null;
        return Run.Build(() =>
        {
            var ui = new GameObject("UIManager").AddComponent<UIManager>();
            ui.loadScene = _loads.Add;
            ui.completeUI = new GameObject("Complete");
            ui.completeUI.SetActive(false);
            ui.failUI = new GameObject("Fail");
            ui.failUI.SetActive(false);
            ui.playUI = new GameObject("Play");
            ui.throttlePanel = new GameObject("Throttle");
            ui.throttlePanel.SetActive(false);
            return ui;
        });
    }

    /// <summary>
    /// Scene 2 is the next level and scene 1 the menu. Mode 2 stops at level 10, so finishing it
    /// returns to the menu and the number stays 10. Mode 3 also returns to the menu after level 10
    /// but still moves on to 11. Mode 1 goes to the menu with its level unchanged.
    /// </summary>
    [Theory]
    [InlineData(2, 9, 2, 10)]
    [InlineData(2, 10, 1, 10)]
    [InlineData(3, 10, 1, 11)]
    [InlineData(3, 11, 2, 12)]
    [InlineData(1, 4, 1, 4)]
    public void Next_loads_the_next_level_or_the_menu_after_a_group(int mode, int level, int scene, int after)
    {
        Controller(mode, level).Next();
        Assert.Equal(new[] { scene }, _loads);
        Assert.Equal(after, mode == 2 ? LevelsManager.LevelNoMode2 : LevelsManager.levelNumber);
    }

    [Fact]
    public void A_second_complete_changes_nothing_but_the_mode_2_count_stops_at_10()
    {
        var ui = Controller(2, 3);
        var before = UIManager.continouseLevelsPlayed;
        // Starts one short of 10: the first completion raises the count to 10, and the second must
        // leave it there.
        Prefs.SetInt("mode2_levels_played", 9);
        ui.ShowComplete(3);
        Run.StepSeconds(1.2);
        Assert.True(ui.completeUI!.ActiveSelf);
        ui.ShowComplete(2);
        Run.StepSeconds(1.2);
        Assert.Equal(before + 1, UIManager.continouseLevelsPlayed);
        Assert.Equal(10, Prefs.GetInt("mode2_levels_played", 0));
        // Once a level has been completed, a late fail must not put its panel over the result.
        ui.ShowFailUI();
        Assert.False(ui.failUI!.ActiveSelf);
    }

    [Fact]
    public void Mode_1_fails_show_no_panel_and_count_nothing()
    {
        var ui = Controller(1, 1);
        var before = UIManager.continouseLevelsPlayed;
        ui.ShowFailUI();
        // Waits beyond the usual reveal delay, so a panel that was merely late would be caught
        // too.
        Run.StepSeconds(1.5);
        Assert.False(ui.failUI!.ActiveSelf);
        Assert.Equal(before, UIManager.continouseLevelsPlayed);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 7)]
    public void The_throttle_answer_stores_only_1_or_2_and_always_marks_the_panel_shown(int answer, int stored)
    {
        // A value that no answer can produce, so answer 3 is seen to leave the stored setting
        // alone while still marking the panel as shown.
        Prefs.SetInt("ThrottleType", 7);
        var ui = Controller(3, 5);
        UIManager.throttleChanged = false;
        // The clock is stopped first, so reading 1 afterwards shows that any answer, even an
        // unknown one, sets the game going again.
        Run.Engine.Clock.TimeScale = 0f;
        ui.onPressedYesThrottlePanel(answer);
        Assert.Equal(stored, Prefs.GetInt("ThrottleType", 0));
        Assert.Equal(1, Prefs.GetInt("ThrottlePanelDisplayed", 0));
        Assert.True(UIManager.throttleChanged);
        Assert.Equal(1f, Run.Engine.Clock.TimeScale);
        UIManager.throttleChanged = false;
    }

    [Fact]
    public void The_throttle_choice_is_offered_once_over_the_first_mode_3_result()
    {
        var ui = Controller(3, 1);
        ui.ShowComplete(3);
        // The offer comes after two delays in turn, first the result panel's and then its own,
        // with 0.1 s to spare.
        Run.StepSeconds(UIManager.RevealDelay + UIManager.ThrottleOfferDelay + 0.1);
        Assert.True(ui.throttlePanel!.ActiveSelf);
        ui.onPressedYesThrottlePanel(2);
        Assert.False(ui.throttlePanel.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("ThrottleType", 0));

        // Cleared so that the static flag cannot be what holds the second offer back. The new
        // controller shares nothing with the old one but stored and static state.
        UIManager.throttleChanged = false;
        var again = Controller(3, 2);
        again.ShowComplete(3);
        Run.StepSeconds(UIManager.RevealDelay + UIManager.ThrottleOfferDelay + 0.1);
        Assert.False(again.throttlePanel!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_key_is_stored_once_and_flags_the_menu()
    {
        var ui = Controller(1, 1);
        // The flag is static, so it is cleared before the call to give a known start and again at
        // the end for other tests.
        UIManager.Is_TutorialComplete = false;
        ui.SetTutorialKey();
        Assert.Equal(1, Prefs.GetInt("TutorialMode", 0));
        Assert.True(UIManager.Is_TutorialComplete);
        UIManager.Is_TutorialComplete = false;
    }
}

/// <summary>The level start, complete and fail events reach the analytics service.</summary>
public sealed class LevelEventsAnalyticsTests : Game.Tests.Services.ServicesTestBase
{
    [Fact]
    public void Start_complete_and_fail_events_carry_the_level_number_and_mode_1_sends_none()
    {
        var services = UseEmbedded(Settings(AllKeys));
        var manager = Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        // The manager is made before the gameplay scene is loaded and must survive that load to
        // receive the start event.
        Behaviour.DontDestroyOnLoad(manager.GameObject);
        Run.Step(10);
        SceneBuilders.Register(Run.Engine);
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 4;
        Run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        Run.Step(5);
        UIManager.Instance!.ShowFailUI();
        // The fail has already ended the level, yet the completion is still expected as an event.
        // Events are sent for each call, apart from the rule about which panel may show.
        UIManager.Instance.ShowComplete(2);
        // Mode and level change under the running scene, so the next event shows that both are
        // read at the time of the call: it carries 7, from the mode 2 field.
        Prefs.SetInt("ModeKey", 2);
        LevelsManager.LevelNoMode2 = 7;
        UIManager.Instance.ShowFailUI();
        Prefs.SetInt("ModeKey", 1);
        UIManager.Instance.ShowFailUI();
        UIManager.Instance.ShowComplete(3);
        // Events are written out before the database is read, or the latest ones could be missing
        // from the list.
        services.Flush();
        var names = new List<string>();
        foreach (var e in services.Database!.AllEvents())
            if (e.Name.Contains("level_")) names.Add(e.Name);
        Assert.Equal(new[] { "V_140_level_Start_4", "V_140_level_Failed_4", "V_140_level_Completed_4", "V_140_level_Failed_7" }, names);
    }
}

/// <summary>Interstitials after a completed level come only past the remotely set level, and only once the settings are fetched.</summary>
public sealed class CompletionAdPacingTests : Game.Tests.Services.ServicesTestBase
{
    /// <summary>
    /// Counts requests by their log line. The text must match the logged message exactly, spelling
    /// included.
    /// </summary>
    private int Requests() => Logs.Lines.Count(l => l.Message == "....interstitil is calling....");

    /// <summary>
    /// With the threshold at 1, completing level 1 asks for nothing and level 2 asks once, so the
    /// level must be greater than the setting. The same level 2 asks for nothing while the settings
    /// are not marked as fetched.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(true, 2, 1)]
    [InlineData(false, 2, 0)]
    public void A_mode_2_completion_asks_for_an_interstitial_past_ShowAdAfterLevel(bool fetched, int level, int requests)
    {
        UseEmbedded(Settings(("ShowAdAfterLevel", "1")));
        SceneBuilders.Register(Run.Engine);
        Prefs.SetInt("ModeKey", 2);
        LevelsManager.LevelNoMode2 = level;
        Run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        Run.Build(() =>
        {
            ServicesBuilder.Build();
            return 0;
        });
        Run.Step(10);
        var data = CloudrigManager.Instance!.CloudrigData;
        // Set directly after the start-up steps, so each case has its own fetched state whatever
        // loading did before.
        data.isDataFetched = fetched;
        data.ShowAdAfterLevel = 1;
        // Start-up may already have logged a request, so only the difference caused by the
        // completion is compared.
        var before = Requests();
        UIManager.Instance!.ShowComplete(3);
        Assert.Equal(requests, Requests() - before);
    }
}

/// <summary>The interstitial asked for on pausing: its wait ends in real time, so a paused game is never left under the waiting overlay.</summary>
public sealed class PauseAdTests : Game.Tests.Services.ServicesTestBase
{
    /// <summary>
    /// The ad network is offline for the whole class, so no ad can arrive and only the timeout can
    /// end the wait.
    /// </summary>
    public PauseAdTests() : base(new Platform.Ads.AdNetworkProfile { Offline = true }) { }

    [Fact]
    public void Offline_the_waiting_overlay_goes_after_its_timeout_while_the_game_stays_paused()
    {
        UseEmbedded(Settings(AllKeys));
        SceneBuilders.Register(Run.Engine);
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 3;
        Run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        Run.Build(() =>
        {
            ServicesBuilder.Build();
            return 0;
        });
        Run.Step(30);
        var overlay = AdsManager.Instance!._adLoadingScrn!;
        UIManager.Instance!.PauseGame();
        Run.Step(5);
        // The overlay must be up while the clock is at 0. Otherwise the later check that it has
        // gone would pass without testing the timeout.
        Assert.True(overlay.IsShowing);
        Assert.Equal(0f, Run.Engine.Clock.TimeScale);
        // The game clock stands still here, so a wait counted in scaled time would never end. Half
        // a second is added to the timeout as a margin.
        Run.StepSeconds(AdsManager.OnDemandTimeout + 0.5);
        Assert.False(overlay.IsShowing);
        // Only the overlay may go: the pause panel has to remain, and the game must still be
        // paused beneath it.
        Assert.True(UIManager.Instance.pauseUI!.ActiveSelf);
        Assert.True(UIManager.Instance.IsPaused);
    }
}
