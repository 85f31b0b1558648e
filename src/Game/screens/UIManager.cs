using Platform.Rendering;

/// <summary>
/// The gameplay screen controller as far as the level rules need it: it registers itself first,
/// holds the main camera and light that the level set-up switches, and records and logs the
/// end-of-level calls (complete, fail, fail fade, confetti, reverse-view width) until the panels exist.
/// </summary>
public class UIManager : Behaviour
{
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;
    public const string TUTORIAL_MODE_KEY = StoredKeys.TutorialMode;

    /// <summary>Seconds the mode-1 fail fade takes before <see cref="failFadeCompleted"/> runs.</summary>
    public const float FailFadeSeconds = 0.5f;

    public static UIManager? Instance;
    public static int continouseLevelsPlayed;
    public static bool Is_TutorialComplete;
    public static bool throttleChanged;

    public Camera? _mainCam;
    public Light? _mainDirectionalLight;

    /// <summary>What the scene does once the mode-1 fail fade has finished (the checkpoint respawn).</summary>
    public Action? failFadeCompleted;

    private readonly List<string> _calls = new();

    /// <summary>Calls received, in order, as "ShowComplete(2)" etc.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Stars handed to the last <see cref="ShowComplete"/>; -1 before any.</summary>
    public int LastCompleteStars { get; private set; } = -1;

    public int ReverseCameraWidth { get; private set; }

    protected override void Awake()
    {
        // A registration left over from an unloaded scene counts as none.
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowComplete(int stars)
    {
        LastCompleteStars = stars;
        Record("ShowComplete(" + stars + ")");
        LevelEvents.Raise(LevelEvent.Complete);
    }

    public void ShowFailUI()
    {
        Record("ShowFailUI()");
        LevelEvents.Raise(LevelEvent.Fail);
    }

    public void FadeInPanelFailState()
    {
        Record("FadeInPanelFailState()");
        StartRoutine(FailFade());
    }

    public void PlayConfettiFx() => Record("PlayConfettiFx()");

    public void SetReverseCameraWidth(int width)
    {
        ReverseCameraWidth = width;
        Record("SetReverseCameraWidth(" + width + ")");
    }

    public void ToggleMainCam(bool value)
    {
        if (_mainCam != null) _mainCam.Enabled = value;
    }

    public void ToggleMainLight(bool value)
    {
        if (_mainDirectionalLight != null) _mainDirectionalLight.Enabled = value;
    }

    private System.Collections.IEnumerator FailFade()
    {
        yield return new WaitForSeconds(FailFadeSeconds);
        failFadeCompleted?.Invoke();
    }

    private void Record(string call)
    {
        _calls.Add(call);
        Log.Info("UIManager." + call);
    }
}
