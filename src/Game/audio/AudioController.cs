using Platform.Audio;

/// <summary>
/// The volume sliders' link to the mixer (one instance, kept across scene loads): each setter maps a
/// slider's 0..100 percent to −80..0 dB on the mixer parameter named by its field. The on/off
/// settings of music and effects go through <see cref="GameAudio.ApplyMusicSetting"/> and
/// <see cref="GameAudio.ApplySfxSetting"/> instead.
/// </summary>
public sealed class AudioController : Behaviour
{
    private static AudioController? _instance;
    public AudioMixer? mixer;
    public float MasterControllerVolume;
    public float MenuCotrollerVolume;
    public float CarCotrollerVolume;
    public string parameterMasterName = "";
    public string parameterCarName = "";
    public string parameterMenuName = "";
    public string parameterMusicName = "";
    public float CarVolume;

    public static AudioController? Instance =>
        _instance is { IsDestroyed: false } i && (!Engine.HasCurrent || i.GameObject.Engine == Engine.Current) ? i : null;

    protected override void Awake()
    {
        if (Instance == null)
        {
            _instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void setMainVolume(float percent) => setControllerVolume(parameterMasterName, percent);

    public void setCarVolume(float percent) => setControllerVolume(parameterCarName, percent);

    public void setMainMenuVolume(float percent) => setControllerVolume(parameterMenuName, percent);

    public void setMusicVolume(float percent) => setControllerVolume(parameterMusicName, percent);

    /// <summary>The named parameter ← percent × 0.8 − 80 dB; percent is held to 0..100 so a slider cannot push a group above 0 dB.</summary>
    public void setControllerVolume(string parameter, float percent)
    {
        if (mixer == null) return;
        var p = float.IsNaN(percent) ? 0f : Math.Clamp(percent, 0f, 100f);
        mixer.SetFloat(parameter, p * 0.8f - 80f);
    }
}
