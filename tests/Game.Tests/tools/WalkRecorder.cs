using System.Globalization;
using System.Text;
using global::App;
using Platform.Ads;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.tools;

/// <summary>
/// Records the first-run walk of tests/fixtures/frontend with one device, closed-loop: a headless run
/// set up as `parking --headless --input` sets it up (same services, ad network and frame time), in
/// which the recorder reads the screen and the car each frame and answers with that device only. It
/// closes every full-screen advertisement itself (the script's header says so), so the script plays
/// the same headless and in a window. The walk: splash, menu, PLAY into the driving school, the course
/// driven, Next to the ten-level list, back, mode 3, level 1 parked and finished, the throttle offer,
/// Next to level 2, pause, Home, PLAY, mode 3, level 2, the garage, the Saloon bought with exactly the
/// coins level 1 paid and played (level 2 again), pause, Home, settings: the throttle type changed.
/// </summary>
public sealed class WalkRecorder
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Seconds a new screen is looked at before the first press on it, as a player would (and a screenshot can).</summary>
    public const double LookSeconds = 1.0;

    /// <summary>Seconds any one step may take before the recorder gives up and says where it is.</summary>
    public const double StepTimeout = 150;

    private readonly WalkDevice _device;
    private readonly List<InputScriptEvent> _script = new();
    private readonly StringBuilder _trace = new();
    private Engine _engine = null!;
    private WalkHands _hands = null!;
    private WalkDriver _driver = null!;
    private UIManager? _level1;

    private WalkRecorder(WalkDevice device) => _device = device;

    /// <summary>A step of the walk: acts each frame (after looking <paramref name="Look"/> seconds) until done.</summary>
    private sealed record Step(string Name, Func<bool> Done, Action Act, double Look = LookSeconds);

    /// <summary>A result panel is looked at until its stars have popped in and its coins counted up.</summary>
    public const double ResultLookSeconds = 7.0;

    /// <summary>Records the walk and returns the script's lines (header first) and a trace of the steps.</summary>
    public static (string[] Lines, string Trace) Record(WalkDevice device, string dataDir)
    {
        var recorder = new WalkRecorder(device);
        recorder.Run(dataDir);
        return (recorder.Lines(), recorder._trace.ToString());
    }

    private void Run(string dataDir)
    {
        var options = new GameOptions
        {
            Headless = true,
            DataDir = dataDir,
            Dt = FrameTime,
            Script = _script,
            ScriptHeader = new InputScriptHeader(FrameTime, true),
        };
        Application.DataDirectory = dataDir;
        Application.IsHeadless = true;
        // An empty store, as on a first run.
        Prefs.Store = new MemoryKeyValueStore();
        ServicesSetup.Start(options);
        _engine = new Engine();
        GameAudio.Reset();
        SceneBuilders.Register(_engine);
        DevelopmentChoices.Apply(null, null, null);
        LevelRunOptions.Apply(options);
        using var devices = DeviceSetup.Attach(_engine, options, false);
        _hands = new WalkHands(_device, _script, _engine, FrameTime);
        _driver = new WalkDriver(_engine, _hands);
        // The pad counts as connected from its first event; say so before the first press.
        if (_device == WalkDevice.Gamepad) _hands.SetAxis(PadAxis.LeftStickX, 0f);
        _engine.Scenes.LoadNow(options.Scene);
        try
        {
            var steps = Plan();
            var index = 0;
            var started = 0.0;
            while (index < steps.Count)
            {
                var step = steps[index];
                if (step.Done())
                {
                    _trace.Append(_engine.Clock.RealTime.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(step.Name).Append('\n');
                    index++;
                    started = _engine.Clock.RealTime;
                    continue;
                }
                if (_engine.Clock.RealTime - started > StepTimeout)
                    throw new InvalidOperationException("walk step \"" + step.Name + "\" not done after " + StepTimeout + " s at t " + _engine.Clock.RealTime.ToString("0.00", CultureInfo.InvariantCulture)
                        + "\n" + _trace + State() + "\nreachable:\n" + WalkScreen.Describe(_engine));
                _hands.BeginFrame();
                if (AdNetwork.Current.Showing is { } ad)
                {
                    _driver.Stop(Levels());
                    if (ad.CloseButtonVisible) _hands.Back();
                }
                else if (_engine.Clock.RealTime - started >= step.Look)
                {
                    step.Act();
                }
                else
                {
                    _driver.Stop(Levels());
                }
                _engine.Frame(FrameTime);
            }
            // Let the last press settle and its release be written.
            for (var i = 0; i < 60; i++)
            {
                _hands.BeginFrame();
                _engine.Frame(FrameTime);
            }
        }
        finally
        {
            _engine.Shutdown();
            Telemetry.Close();
            ServicesSetup.Stop();
        }
    }

    private List<Step> Plan()
    {
        var steps = new List<Step>
        {
            new("main menu", () => InMenu() && Shown(Menu()?.mainMenu) && Reachable("PlayButton", Menu()!.mainMenu), Nothing),
            new("PLAY into the driving school", () => InGameplay() && TutorialManager.Instance != null && Levels()?.Car != null, () => Press("PlayButton", Menu()?.mainMenu)),
            new("driving school", () => Shown(Ui()?.completeUI), () => _driver.Course(TutorialManager.Instance!, Levels()!)),
            new("Next to the ten-level list", () => InMenu() && Shown(Menu()?._levelsMenuMode2), () => { _driver.Stop(Levels()); Press("NextButton", Ui()?.completeUI); }, ResultLookSeconds),
            new("back to the modes", () => InMenu() && Shown(Menu()?._modePanel) && !Shown(Menu()?._levelsMenuMode2), () => _hands.Back()),
            new("mode 3", () => InMenu() && Shown(Menu()?.levelsMenuMode3), () => Press("ModeButton3", Menu()?._modePanel)),
            new("level 1", () => InGameplay() && LevelsManager.levelNumber == 1 && Levels()?.Car != null, () => PressLevelOrPlay(1)),
            new("level 1 driven", () => Shown((_level1 = Ui())?.completeUI), () => { if (CanDrive()) _driver.Level1(Levels()!); else _driver.Stop(Levels()); }),
            new("throttle offer and Next to level 2", () => InGameplay() && Ui() != _level1 && LevelsManager.levelNumber == 2 && Levels()?.Car != null, () =>
            {
                _driver.Stop(Levels());
                if (Shown(Ui()?.throttlePanel)) Press("PedalButton", Ui()!.throttlePanel);
                else Press("NextButton", Ui()?.completeUI);
            }, ResultLookSeconds),
            new("rain hint", () => !Shown(Ui()?.RainWarningText) && CanDrive(), () => Press("RainButton", null)),
            new("pause", () => Shown(Ui()?.pauseUI), () => _hands.Pause()),
            new("Home", () => InMenu() && Shown(Menu()?.mainMenu) && Reachable("PlayButton", Menu()!.mainMenu), () => Press("HomeButton", Ui()?.pauseUI)),
            new("PLAY to the modes", () => Shown(Menu()?._modePanel), () => Press("PlayButton", Menu()?.mainMenu)),
            new("mode 3 again", () => Shown(Menu()?.levelsMenuMode3), () => Press("ModeButton3", Menu()?._modePanel)),
            new("level 2 into the garage", () => Shown(Menu()?.levelSelection), () => PressLevel(2)),
            new("next car", () => CarSelection.currentIndex == 1 && Reachable("BuyButton", Menu()!.levelSelection), () => Press("NextCar", Menu()?.levelSelection)),
            new("BUY", () => Shown(Menu()?.puchaseConfirmationDialog), () => Press("BuyButton", Menu()?.levelSelection)),
            new("confirm", () => Shown(Menu()?.greetingsDialog), () => Press("BuyButton", Menu()?.puchaseConfirmationDialog)),
            new("OK", () => !Shown(Menu()?.greetingsDialog) && Prefs.GetInt("Car_Saloon", 0) == 1, () => Press("OKButton", Menu()?.greetingsDialog)),
            new("PLAY level 2 with the Saloon", () => InGameplay() && Levels()?.Car != null, () => Press("PlayButton", Menu()?.levelSelection)),
            new("rain hint again", () => !Shown(Ui()?.RainWarningText) && CanDrive(), () => Press("RainButton", null)),
            new("pause again", () => Shown(Ui()?.pauseUI), () => _hands.Pause()),
            new("Home again", () => InMenu() && Shown(Menu()?.mainMenu) && Reachable("SettingsButton", Menu()!.mainMenu), () => Press("HomeButton", Ui()?.pauseUI)),
            new("settings", () => Settings() != null && Reachable("Next", Settings()!.throttleSwitch!.GameObject), () => Press("SettingsButton", Menu()?.mainMenu)),
            new("throttle type changed", () => Prefs.GetInt(StoredKeys.ThrottleType, 1) == 2, () => Press("Next", Settings()?.throttleSwitch?.GameObject)),
            new("settings closed", () => Settings() == null && Shown(Menu()?.mainMenu), () => Press("CloseButton", Settings()?.GameObject)),
        };
        return steps;
    }

    /// <summary>Where the walk stands, for a recorder that gave up.</summary>
    private string State()
    {
        var sb = new StringBuilder("scene ").Append(_engine.Scenes.Active.BuildIndex);
        if (AdNetwork.Current.Showing is { } ad) sb.Append(", ad showing (close ").Append(ad.CloseButtonVisible ? "visible" : "hidden").Append(')');
        if (TutorialManager.Instance is { } t)
        {
            sb.Append(", tutorial step ").Append(t.currentStepIndex);
            if (t.nextButton is { } n)
            {
                var rect = n.GameObject.GetComponent<RectTransform>()!;
                var w = rect.GetWindowRect();
                var hit = UiRaycaster.Raycast(new Vector2(w.X + w.Width / 2, Screen.Height - (w.Y + w.Height / 2)), out _);
                sb.Append(" next: active ").Append(n.IsActiveAndEnabled).Append(" nav ").Append(n.Navigable).Append(" interactable ").Append(n.IsInteractable())
                    .Append(" rect ").Append(w).Append(" hit ").Append(hit?.GameObject.Name ?? "none");
            }
        }
        if (Levels()?.Car is { } car)
        {
            var fwd = car.Transform.Forward;
            sb.Append(", car at ").Append(car.Transform.Position.ToString("0.00", CultureInfo.InvariantCulture))
                .Append(" heading ").Append((MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI).ToString("0.0", CultureInfo.InvariantCulture))
                .Append(" speed ").Append(car.GetComponent<Platform.Physics.Rigidbody>()!.Velocity.Length().ToString("0.00", CultureInfo.InvariantCulture));
            var slots = new List<ParkingSlotObj>();
            _engine.FindObjectsOfType(slots);
            foreach (var slot in slots) sb.Append(' ').Append(slot.GameObject.Name).Append(slot.isJobCompleted ? " parked" : " open").Append(" at ").Append(slot.Transform.Position.ToString("0.00", CultureInfo.InvariantCulture));
        }
        if (CarInptController.instance is { } c) sb.Append(", control ").Append(c.CanControl);
        if (Ui() is { } ui) sb.Append(", playing ").Append(ui.IsPlaying).Append(", rain hint ").Append(Shown(ui.RainWarningText)).Append(", can drive ").Append(CanDrive());
        sb.Append(", focus ").Append(_engine.GetSystem<UiNavigator>()?.Focused?.GameObject.Name ?? "none");
        sb.Append(", last events:");
        for (var i = Math.Max(0, _script.Count - 6); i < _script.Count; i++) sb.Append(' ').Append(Format(_script[i]));
        return sb.ToString();
    }

    private static void Nothing()
    {
    }

    private bool InMenu() => _engine.Scenes.Active.BuildIndex == SceneBuilders.Menu;
    private bool InGameplay() => _engine.Scenes.Active.BuildIndex == SceneBuilders.Gameplay;
    private CarSelection? Menu() => InMenu() ? _engine.FindObjectOfType<CarSelection>() : null;
    private LevelsManager? Levels() => InGameplay() ? _engine.FindObjectOfType<LevelsManager>() : null;
    private UIManager? Ui() => InGameplay() ? _engine.FindObjectOfType<UIManager>() : null;
    private Settings? Settings() => InMenu() ? _engine.FindObjectOfType<Settings>() : null;
    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;
    private bool Reachable(string name, GameObject? under) => under != null && WalkScreen.Find(_engine, name, under) != null;

    /// <summary>The car is in play and answers the controls (no panel or advertisement over it; level 1's gas hint goes with the first gas).</summary>
    private bool CanDrive() => Levels()?.Car != null && CarInptController.instance is { CanControl: true } && Ui() is { IsPlaying: true };

    private void Press(string name, GameObject? under)
    {
        var target = WalkScreen.Find(_engine, name, under);
        if (target != null) _hands.Press(target);
    }

    private void PressLevel(int number)
    {
        var buttons = new List<LevelButton>();
        _engine.FindObjectsOfType(buttons);
        foreach (var b in buttons)
        {
            if (b.levelNumber != number) continue;
            var s = b.GameObject.GetComponent<Selectable>() ?? b.GameObject.GetComponentInChildren<Selectable>();
            if (s != null && UiNavigator.IsReachable(s)) _hands.Press(s);
        }
    }

    /// <summary>Level 1's button, then the garage's PLAY when the garage comes first.</summary>
    private void PressLevelOrPlay(int number)
    {
        if (Shown(Menu()?.levelSelection)) Press("PlayButton", Menu()!.levelSelection);
        else if (Shown(Menu()?.levelsMenuMode3)) PressLevel(number);
    }

    private string[] Lines()
    {
        var lines = new List<string> { "{\"dt\": 0.016666667, \"closes_ads\": true}" };
        foreach (var e in _script) lines.Add(Format(e));
        return lines.ToArray();
    }

    private static string Format(InputScriptEvent e)
    {
        var t = "{\"t\": " + e.Time.ToString("0.###", CultureInfo.InvariantCulture) + ", ";
        static string N(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputScriptEventKind.Key => t + "\"key\": \"" + e.Key + "\", \"down\": " + (e.Down ? "true" : "false") + "}",
            InputScriptEventKind.PadButton => t + "\"button\": \"" + e.Button + "\", \"down\": " + (e.Down ? "true" : "false") + "}",
            InputScriptEventKind.PadAxis => t + "\"pad\": \"" + e.Axis + "\", \"value\": " + N(e.Value) + "}",
            InputScriptEventKind.PointerDown => t + "\"pointer\": \"down\", \"x\": " + N(e.Position.X) + ", \"y\": " + N(e.Position.Y) + "}",
            InputScriptEventKind.PointerMove => t + "\"pointer\": \"move\", \"x\": " + N(e.Position.X) + ", \"y\": " + N(e.Position.Y) + "}",
            InputScriptEventKind.PointerUp => t + "\"pointer\": \"up\", \"x\": " + N(e.Position.X) + ", \"y\": " + N(e.Position.Y) + "}",
            _ => throw new InvalidOperationException("the walk records no " + e.Kind + " events"),
        };
    }
}
