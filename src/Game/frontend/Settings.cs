using Platform.Audio;
using Platform.Storage;

/// <summary>
/// The settings panel: music and effects (applied to the mixer), control scheme and throttle type,
/// each stored and flushed on change; and the window's size, fullscreen and vsync, applied at once
/// and again at the next start.
/// </summary>
public class Settings : Behaviour
{
    public const float MusicOnDecibels = LoadDefaultPrefs.MusicOnDecibels;
    public const float SfxOnDecibels = LoadDefaultPrefs.SfxOnDecibels;
    public const float OffDecibels = LoadDefaultPrefs.OffDecibels;

    public AQSwitch? musicSwitch;
    public AQSwitch? sfxSwitch;
    public AQSwitch? controlSwitch;
    public AQSwitch? throttleSwitch;
    public AQSwitch? windowSizeSwitch;
    public AQSwitch? fullscreenSwitch;
    public AQSwitch? vsyncSwitch;
    public AudioMixer? audioMixer;

    protected override void Awake()
    {
        SetMusicStatus(Prefs.GetInt(StoredKeys.Music, 0));
        SetSFXStatus(Prefs.GetInt(StoredKeys.Sfx, 0));
    }

    protected override void Start()
    {
        musicSwitch?.SetSelectedIndex(Prefs.GetInt(StoredKeys.Music, 0) != 0 ? 1 : 0);
        sfxSwitch?.SetSelectedIndex(Prefs.GetInt(StoredKeys.Sfx, 0) != 0 ? 1 : 0);
        controlSwitch?.SetSelectedIndex(Math.Clamp(Prefs.GetInt(StoredKeys.Controls, 0), 0, 2));
        throttleSwitch?.SetSelectedIndex(Math.Clamp(Prefs.GetInt(StoredKeys.ThrottleType, 1), 1, 2) - 1);
        // The window's settings are in effect already: showing them must not resize or toggle anything.
        windowSizeSwitch?.SetIndexWithoutNotify(DisplaySettings.SizeIndex());
        fullscreenSwitch?.SetIndexWithoutNotify(Prefs.GetInt(StoredKeys.Fullscreen, 0) != 0 ? 1 : 0);
        vsyncSwitch?.SetIndexWithoutNotify(Prefs.GetInt(StoredKeys.VSync, 1) != 0 ? 1 : 0);
    }

    public void SetMusicStatus(int status)
    {
        Prefs.SetInt(StoredKeys.Music, status);
        Prefs.Save();
        audioMixer?.SetFloat("vol_music", status != 0 ? MusicOnDecibels : OffDecibels);
    }

    public void SetSFXStatus(int status)
    {
        Prefs.SetInt(StoredKeys.Sfx, status);
        Prefs.Save();
        audioMixer?.SetFloat("vol_sfx", status != 0 ? SfxOnDecibels : OffDecibels);
    }

    public void SetControlType(int type)
    {
        Prefs.SetInt(StoredKeys.Controls, type);
        Prefs.Save();
    }

    public void SetThrottleType(int type)
    {
        Prefs.SetInt(StoredKeys.ThrottleType, type + 1);
        Prefs.Save();
        Log.Info(" throttle type is {0}", type + 1);
    }

    public void SetWindowSize(int index) => DisplaySettings.SetSize(index);

    public void SetFullscreen(int on) => DisplaySettings.SetFullscreen(on != 0);

    public void SetVSync(int on) => DisplaySettings.SetVSync(on != 0);
}
