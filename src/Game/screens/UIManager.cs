using System.Collections;
using CarController;
using Platform.Audio;
using Platform.Input;
using Platform.Pooling;
using Platform.Rendering;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The gameplay screen controller: the play, pause, complete, fail and reverse-view panels, the level
/// label, the end-of-level flows (analytics, confetti and jingle, the result panel), navigation and
/// the small control hooks the level props use. The level hints (<see cref="LevelHints"/>), the
/// advertisement pacing (<see cref="AdPacing"/>), the throttle offer (<see cref="ThrottleOffer"/>), the
/// confetti (<see cref="ConfettiBurst"/>) and the overlays the pause hides (<see cref="PauseOverlays"/>)
/// are helpers it owns. Pausing stops game time; the 1 s reveals run in real time so they also run
/// while it is stopped.
/// </summary>
public class UIManager : Behaviour, IReverseOverlay
{
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;
    public const string TUTORIAL_MODE_KEY = StoredKeys.TutorialMode;

    /// <summary>Real seconds from an end-of-level call to its panel.</summary>
    public const float RevealDelay = 1f;

    /// <summary>Frames into the level before the hidden result panels are readied.</summary>
    public const int PrepareDelayFrames = 10;

    /// <summary>Game seconds from a result or pause panel to the corner rectangle banner.</summary>
    public const float LargeBannerDelay = 2.5f;

    /// <summary>Game seconds before the notification panel may show.</summary>
    public const float NotificationDelay = 1.5f;

    /// <summary>Game seconds before the tutorial panel is shown or hidden.</summary>
    public const float TutorialPanelDelay = 2f;

    /// <summary>Real seconds from the complete panel to the throttle-choice offer (after the stars and the count).</summary>
    public const float ThrottleOfferDelay = ThrottleOffer.OfferDelay;

    /// <summary>Seconds the mode-1 fade to black takes (and the fade back after the respawn).</summary>
    public const float FailFadeSeconds = 0.5f;

    public static UIManager? Instance;
    public static int continouseLevelsPlayed;
    public static bool Is_TutorialComplete;
    public static bool throttleChanged;

    public GameObject? playUI;
    public GameObject? completeUI;
    public GameObject? failUI;
    public GameObject? pauseUI;
    public GameObject? reverseUI;
    public GameObject? CarControls;
    public GameObject? RainButton;
    public GameObject? RainWarningText;

    /// <summary>The notice a completed parking slot shows for a few seconds.</summary>
    public GameObject? parkedNotice;
    public RectTransform? leftBar;
    public RectTransform? rightBar;
    public Text? levelLabel;
    public Prefab? confettiTemplate;
    public UIController? _gasSliderBtn;
    public UIController? _gasStaticBtn;
    public UIController? _breakBtn;
    public GameObject? _handImg;
    public GameObject? _handImgRace;
    public UIController? _rightArrow;
    public UIController? _leftArrow;
    public UISteeringWheelController? _steeringBtn;
    public GameObject? _gearBtn;
    public Text? _instructionsText;
    public AudioClip? _audioClpCompleteLevel;
    public Camera? _mainCam;
    public Light? _mainDirectionalLight;
    public CanvasGroup? fadeinPanelMode1;
    public GameObject? _fakeLoadingPanel;

    /// <summary>The complete panel's title and its stars-and-reward part; the course (mode 1) earns neither.</summary>
    public Text? completeTitle;

    /// <summary>What the course taught, shown on its complete panel instead of stars and coins.</summary>
    public GameObject? completeCourseSummary;
    public GameObject? completeRewards;

    /// <summary>The throttle-choice panel, offered once over the first mode-3 result.</summary>
    public GameObject? throttlePanel;

    /// <summary>Loads a scene by build index behind the loading panel; the scene loads directly when not set.</summary>
    public Action<int>? loadScene;

    /// <summary>What the scene does once the mode-1 fail fade has finished (the checkpoint respawn).</summary>
    public Action? failFadeCompleted;

    public ObjectPool<GameObject>? confettiPool;

    private readonly List<string> _calls = new(16);
    private readonly LevelHints _hints;
    private readonly AdPacing _ads;
    private readonly ThrottleOffer _throttleOffer;
    private readonly ConfettiBurst _confetti;
    private readonly PauseOverlays _pauseOverlays;
    private readonly CompleteReveal _completeReveal;
    private Action? _revealFail, _revealPause;
    private int _pendingStars;
    private float _timeScaleBeforePause = 1f;
    private AudioSource? _oneShot;
    private bool _resultPending;

    /// <summary>End-of-level and reverse-view calls received, in order, as "ShowComplete(2)" etc.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Stars handed to the last <see cref="ShowComplete"/>; -1 before any.</summary>
    public int LastCompleteStars { get; private set; } = -1;

    public int ReverseCameraWidth { get; private set; }

    /// <summary>True while the pause panel is up (game time stopped).</summary>
    public bool IsPaused { get; private set; }

    private static int Mode => Prefs.GetInt(MODE_NUMBER_KEY, 0);

    /// <summary>The level number of the mode being played (mode 2: <see cref="LevelsManager.LevelNoMode2"/>), 0 in mode 1.</summary>
    public static int CurrentLevelNumber => Mode switch
    {
        2 => LevelsManager.LevelNoMode2,
        3 => LevelsManager.levelNumber,
        _ => 0,
    };

    public UIManager()
    {
        _hints = new LevelHints(this);
        _ads = new AdPacing(this);
        _throttleOffer = new ThrottleOffer(this);
        _confetti = new ConfettiBurst(this);
        _pauseOverlays = new PauseOverlays(this);
        _completeReveal = new CompleteReveal(this);
    }

    protected override void Awake()
    {
        // A registration left over from an unloaded scene counts as none.
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        ReverseOverlay.Current = this;
        TweenSystem.EnsureOn(GameObject.Engine);
        var mode = Mode;
        if (levelLabel != null && mode is 2 or 3) levelLabel.Value = "Level: " + CurrentLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (confettiTemplate != null) confettiPool = GameObjectPool.Of(confettiTemplate);
        _hints.Show(mode, LevelsManager.levelNumber);
    }

    protected override void OnEnable()
    {
        var level = CurrentLevelNumber;
        if (level > 0) SendEvent("level_Start_", level);
        AdPacing.ShowPlayBanners();
    }

    protected override void Start()
    {
        _confetti.Warm();
        if (_audioClpCompleteLevel != null) EnsureOneShot();
        StartRoutine(StartUp());
        StartRoutine(ResultPanels.PrepareResultPanels(this));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ReferenceEquals(ReverseOverlay.Current, this)) ReverseOverlay.Current = null;
        // A scene left while paused must not leave the next one frozen.
        if (IsPaused && Engine.HasCurrent) Time.TimeScale = _timeScaleBeforePause;
        confettiPool?.Clear();
    }

    protected override void Update()
    {
        _hints.Update();
        if (Input.GetKeyDown(Key.C) && IsPlaying) ToggleCameraView();
        // Escape or the gamepad's Start pauses; pressed again while paused, they resume.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetButtonDown(GamepadButton.Start)) return;
        if (IsPaused) ResumeGame();
        else if (IsPlaying) PauseGame();
    }

    /// <summary>True while the play panel is up and neither result panel has come.</summary>
    public bool IsPlaying => !IsPaused && !IsActiveInScene(completeUI) && !IsActiveInScene(failUI) && !_resultPending;

    private IEnumerator StartUp()
    {
        Time.TargetFrameRate = 60;
        Log.Info(" throttle type in GAME is {0}", Prefs.GetInt(StoredKeys.ThrottleType, 1));
        yield return new WaitForSeconds(NotificationDelay);
        Prefs.SetInt(StoredKeys.ShowNotificationPanel, 1);
    }

    public void ShowComplete(int stars)
    {
        LastCompleteStars = stars;
        // PERF: the texts of the usual star counts are made once.
        if (stars is >= 0 and <= 3) Record(_completeCalls[stars], _completeLines[stars]);
        else Record("ShowComplete(" + stars + ")");
        LevelEvents.Raise(LevelEvent.Complete);
        AdsManager.Instance?.HideBanner();
        var mode = Mode;
        if (!IsActiveInScene(completeUI) && !IsActiveInScene(failUI) && !_resultPending)
        {
            _resultPending = true;
            CheckContinousLevels();
            AdPacing.AfterComplete(mode);
            _pendingStars = stars;
            // PERF: a kept routine (real seconds, like the other reveals) instead of a new tween.
            StartRoutine(_completeReveal);
            if (mode == 2)
            {
                var played = Prefs.GetInt(StoredKeys.Mode2LevelsPlayed, 0);
                if (played <= 9) Prefs.SetInt(StoredKeys.Mode2LevelsPlayed, played + 1);
                Log.Info("here we will set or increment mode 2 specific keys");
            }
        }
        var level = CurrentLevelNumber;
        if (level > 0) SendEvent("level_Completed_", level);
    }

    public void ShowFailUI()
    {
        Record("ShowFailUI()");
        LevelEvents.Raise(LevelEvent.Fail);
        AdsManager.Instance?.HideBanner();
        if (Mode == 1)
        {
            Log.Info("fail panel is not showing here , we will directly respawn car");
            return;
        }
        if (!IsActiveInScene(failUI) && !IsActiveInScene(completeUI) && !_resultPending)
        {
            CheckContinousLevels();
            AdsManager.Instance?.ShowInterstitialAd();
            Tweens.DelayedCall(RevealDelay, _revealFail ??= RevealFail).SetTarget(this);
            ShowOnly(failUI);
        }
        var level = CurrentLevelNumber;
        if (level > 0) SendEvent("level_Failed_", level);
    }

    /// <summary>Mode 1: fades to black; what follows (the checkpoint respawn) runs when the fade is done.</summary>
    public void FadeInPanelFailState()
    {
        Record("FadeInPanelFailState()");
        StartRoutine(FailFade());
    }

    public void PlayConfettiFx()
    {
        // PERF: constant texts, so the finish formats nothing.
        _calls.Add("PlayConfettiFx()");
        Log.Info("UIManager.PlayConfettiFx()");
        _confetti.Play();
        if (_audioClpCompleteLevel != null) PlayAudioClip(_audioClpCompleteLevel);
    }

    public void ShowReverseUI()
    {
        Record("ShowReverseUI()");
        reverseUI?.SetActive(true);
        Temp.Car?.ToggleReverseCamera(true);
    }

    public void HideReverseUI()
    {
        Record("HideReverseUI()");
        reverseUI?.SetActive(false);
        Temp.Car?.ToggleReverseCamera(false);
    }

    public void SetReverseCameraWidth(int width)
    {
        ReverseCameraWidth = width;
        Record("SetReverseCameraWidth(" + width + ")");
        if (leftBar == null || rightBar == null) return;
        var y = leftBar.AnchoredPosition.Y;
        leftBar.AnchoredPosition = new Vector2(-width, y);
        rightBar.AnchoredPosition = new Vector2(width, y);
    }

    public void ToggleMainCam(bool value)
    {
        if (_mainCam != null) _mainCam.Enabled = value;
    }

    public void ToggleMainLight(bool value)
    {
        if (_mainDirectionalLight != null) _mainDirectionalLight.Enabled = value;
    }

    /// <summary>Switches the driving camera between its smooth and spring followers (the camera button and C).</summary>
    public void ToggleCameraView()
    {
        var camera = _mainCam != null && _mainCam.IsActiveAndEnabled ? _mainCam : Camera.Main;
        camera?.GetComponent<ToggleCamera>()?.Change();
    }

    /// <summary>Opens the pause panel, takes control away and stops game time.</summary>
    public void PauseGame()
    {
        // Nothing to pause once a result is on its way or shown.
        if (!IsPlaying) return;
        AdsManager.Instance?.HideBanner();
        var input = CarInptController.instance;
        if (input != null)
        {
            input.CanControl = false;
            input.handbrakeInput = true;
        }
        IsPaused = true;
        // The beep would go on over the pause panel; the resume starts it again.
        CarAudioController.instance?.reverseSound?.Stop();
        _timeScaleBeforePause = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        AdsManager.Instance?.ShowInterstitialAd();
        Tweens.DelayedCall(RevealDelay, _revealPause ??= RevealPause).SetTarget(this);
        ShowOver(pauseUI);
        _pauseOverlays.Hide();
        Log.Info("Game paused");
    }

    public void ResumeGame()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Tweens.Kill(this);
        _ads.StopPauseBanner();
        Time.TimeScale = _timeScaleBeforePause;
        var input = CarInptController.instance;
        if (input != null)
        {
            input.CanControl = true;
            input.handbrakeInput = false;
        }
        playUI?.SetActive(true);
        pauseUI?.SetActive(false);
        _pauseOverlays.Restore();
        // The beep went quiet with the pause; back in control while still in reverse, it starts again.
        if (input != null && input.reverse) RestartReverseBeep();
        AdPacing.ShowPlayBanners();
        Log.Info("Game resumed");
    }

    public void Next()
    {
        // The course has no next level: on to the menu, which offers the modes once it is done.
        if (Mode == 1)
        {
            Load(SceneBuilders.Menu);
            AdsManager.Instance?.HideLargeRectBannerLeftCorner();
            return;
        }
        if (Mode == 2)
        {
            if (LevelsManager.LevelNoMode2 <= 9)
            {
                LevelsManager.LevelNoMode2++;
                Load(SceneBuilders.Gameplay);
            }
            else
            {
                Load(SceneBuilders.Menu);
            }
        }
        else
        {
            Log.Info("levelNumber = " + LevelsManager.levelNumber);
            Load(LevelsManager.levelNumber % 10 == 0 ? SceneBuilders.Menu : SceneBuilders.Gameplay);
            LevelsManager.levelNumber++;
        }
        AdsManager.Instance?.HideLargeRectBannerLeftCorner();
    }

    public void Restart()
    {
        Load(SceneBuilders.Gameplay);
        AdsManager.Instance?.HideLargeRectBannerLeftCorner();
    }

    public void GotoHome()
    {
        Load(SceneBuilders.Menu);
        AdPacing.ShowPlayBanners();
    }

    public void onPressedYesThrottlePanel(int num) => _throttleOffer.Answer(num);

    public void OnDoubleCoinsButtonPressed()
    {
        AdsManager.Instance?.ShowRewardedAd(rewarded =>
            Log.Info(rewarded ? "User watched ad. Doubling coins!" : "Ad not watched. No reward."));
    }

    public void WatchAd() => AdsManager.Instance?.ShowRewardedAdWithLoadingScreen();

    public void ToggleCarController(bool val) => SetControl(val);

    public void CarControlToggleCanControl(bool val) => SetControl(val);

    /// <summary>Releases the gas pedals and presses the brake.</summary>
    public void HandlePressingRaceButton()
    {
        if (_gasSliderBtn == null) return;
        _gasSliderBtn.Pressing = false;
        if (_gasStaticBtn == null) return;
        _gasStaticBtn.Pressing = false;
        if (_breakBtn != null) _breakBtn.Pressing = true;
    }

    /// <summary>Leaves the brake and both gas pedals released.</summary>
    public void PressBreakBtn()
    {
        if (_breakBtn != null) _breakBtn.Pressing = false;
        if (_gasSliderBtn != null) _gasSliderBtn.Pressing = false;
        if (_gasStaticBtn != null) _gasStaticBtn.Pressing = false;
    }

    public void SetTutorialKey()
    {
        if (Prefs.GetInt(TUTORIAL_MODE_KEY, 0) != 1)
        {
            Prefs.SetInt(TUTORIAL_MODE_KEY, 1);
            Prefs.Save();
        }
        Is_TutorialComplete = true;
    }

    public void StartTutorial() => TutorialManager.Instance?.StartTutorial();

    public void HandleIngameTutorialPanel(bool val) => StartRoutine(TutorialPanelAfterDelay(val));

    /// <summary>Counts a level end; the 5th to 10th of a run are logged.</summary>
    public void CheckContinousLevels()
    {
        continouseLevelsPlayed++;
        SendCloudrigEvents(continouseLevelsPlayed);
    }

    public void SendCloudrigEvents(int continousePlayed)
    {
        // PERF: the lines are made once; formatting the count would allocate at the complete call.
        if (continousePlayed is >= 5 and <= 10) Log.Info(_continousLines[continousePlayed - 5]);
    }

    /// <summary>Shows the hand hint: a pulse between 1 and 1.2 without end.</summary>
    public void HandGesture(GameObject? hand) => LevelHints.HandGesture(hand);

    /// <summary>
    /// Plays a clip once at full volume on the controller's own effects source (made with the scene,
    /// so the finish builds no object of its own).
    /// </summary>
    public void PlayAudioClip(AudioClip clip) => EnsureOneShot().PlayOneShot(clip, 1f);

    private AudioSource EnsureOneShot()
    {
        if (_oneShot != null) return _oneShot;
        _oneShot = GameObject.AddComponent<AudioSource>();
        _oneShot.PlayOnAwake = false;
        _oneShot.Loop = false;
        _oneShot.OutputAudioMixerGroup = GameAudio.SfxGroup;
        return _oneShot;
    }

    internal void RevealComplete()
    {
        _ads.StartResultBanner();
        if (Mode == 1)
        {
            if (completeTitle != null) completeTitle.Value = "Course complete!";
            completeRewards?.SetActive(false);
            completeCourseSummary?.SetActive(true);
        }
        ShowOnly(completeUI);
        _resultPending = false;
        _throttleOffer.AfterComplete(Mode);
        completeUI?.GetComponent<LevelCompleteUI>()?.ShowStars(_pendingStars);
    }

    private void RevealFail()
    {
        ShowOnly(failUI);
        _ads.StartResultBanner();
    }

    private void RevealPause()
    {
        if (!IsPaused) return;
        _ads.StartPauseBanner();
        ShowOver(pauseUI);
    }

    /// <summary>Shows a result panel over the game instead of the play panel and any level hint (both final).</summary>
    private void ShowOnly(GameObject? panel)
    {
        ShowOver(panel);
        _hints.HideAll();
    }

    /// <summary>Shows a panel instead of the play panel (a level hint comes back after a resume).</summary>
    private void ShowOver(GameObject? panel)
    {
        playUI?.SetActive(false);
        panel?.SetActive(true);
    }

    private IEnumerator TutorialPanelAfterDelay(bool val)
    {
        yield return new WaitForSeconds(TutorialPanelDelay);
        TutorialManager.Instance?.tutorialPanel?.SetActive(val);
    }

    /// <summary>Fades to black, lets the scene respawn the car behind it, then fades back.</summary>
    private IEnumerator FailFade()
    {
        var fade = fadeinPanelMode1;
        if (fade != null)
        {
            Tweens.Kill(fade);
            fade.GameObject.SetActive(true);
            Tweens.Fade(fade, 1f, FailFadeSeconds).SetTarget(fade);
        }
        yield return new WaitForSeconds(FailFadeSeconds);
        failFadeCompleted?.Invoke();
        if (fade == null) yield break;
        yield return new WaitForSeconds(LevelsManager.RespawnDelay + 0.1f);
        Tweens.Fade(fade, 0f, FailFadeSeconds).SetTarget(fade).OnComplete(() => fade.GameObject.SetActive(false));
    }

    private void Load(int scene)
    {
        _fakeLoadingPanel?.SetActive(true);
        if (IsPaused)
        {
            IsPaused = false;
            Time.TimeScale = _timeScaleBeforePause;
        }
        if (loadScene != null) loadScene(scene);
        else GameObject.Engine.Scenes.Load(scene);
    }

    private static void SetControl(bool val)
    {
        var input = CarInptController.instance;
        if (input == null) return;
        input.CanControl = val;
        input.handbrakeInput = !val;
    }

    private static void RestartReverseBeep()
    {
        var beep = CarAudioController.instance?.reverseSound;
        if (beep == null) return;
        beep.Enabled = true;
        beep.Play();
    }

    private static bool IsActiveInScene(GameObject? go) => go != null && go.ActiveInHierarchy;

    private static void SendEvent(string name, int level) =>
        CloudrigManager.Instance?.CustomCloudrigAnalytics(name + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Record(string call) => Record(call, "UIManager." + call);

    private void Record(string call, string line)
    {
        _calls.Add(call);
        Log.Info(line);
    }

    private static readonly string[] _continousLines = { "continous5", "continous6", "continous7", "continous8", "continous9", "continous10" };
    private static readonly string[] _completeCalls = { "ShowComplete(0)", "ShowComplete(1)", "ShowComplete(2)", "ShowComplete(3)" };
    private static readonly string[] _completeLines =
        { "UIManager.ShowComplete(0)", "UIManager.ShowComplete(1)", "UIManager.ShowComplete(2)", "UIManager.ShowComplete(3)" };

}
