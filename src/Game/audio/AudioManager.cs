using System.Collections;
using Platform.Audio;
using Platform.Storage;

/// <summary>
/// The one audio manager of the run (kept across scene loads): plays the interface click and the
/// star sound, sets "vol_music" and "vol_sfx" from the stored percentages at creation, plays the
/// scenes' music loops on its "Music" child and logs the two volumes at start-up and whenever they
/// change. A copy that a later scene brings sets the volumes again, then is destroyed.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string MusicParameter = "vol_music";
    public const string SfxParameter = "vol_sfx";
    public const float OffDecibels = -80f;
    public const float OnDecibels = -10f;

    /// <summary>Seconds a track fades out before the next one fades in (real time).</summary>
    public const float MusicFadeSeconds = 0.4f;

    public AudioSource? audioSource;
    public AudioClip? clickSound;
    public AudioClip? starSound;
    private static AudioManager? _instance;
    public AudioMixer? mainMixer;

    /// <summary>The looping music source (on the "Music" child, output to the music group).</summary>
    public AudioSource? musicSource;

    private readonly AudioClip?[] _music = new AudioClip?[3];
    private MusicTrack _track;
    private Routine? _musicChange;
    private bool _mixerChanged;
    private float _loggedMusic = float.NaN;
    private float _loggedSfx = float.NaN;

    /// <summary>The surviving instance, or null before the first one is created (or once it was destroyed with its engine).</summary>
    public static AudioManager? Instance =>
        _instance is { IsDestroyed: false } i && (!Engine.HasCurrent || i.GameObject.Engine == Engine.Current) ? i : null;

    /// <summary>The track the music source plays or is changing to.</summary>
    public MusicTrack CurrentTrack => _track;

    protected override void Awake()
    {
        if (Instance == null)
        {
            _instance = this;
            DontDestroyOnLoad(GameObject);
            if (mainMixer != null) mainMixer.ParameterChanged += OnMixerChanged;
        }
        else Destroy(GameObject);

        var m = Math.Clamp(Prefs.GetInt(StoredKeys.Music, 100), 1, 100);
        var s = Math.Clamp(Prefs.GetInt(StoredKeys.Sfx, 100), 1, 100);
        if (mainMixer == null)
        {
            Log.Warning("AudioManager has no audio mixer; volumes not applied");
            return;
        }
        mainMixer.SetFloat(MusicParameter, 20f * MathF.Log10(m / 100f));
        mainMixer.SetFloat(SfxParameter, 20f * MathF.Log10(s / 100f));
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (_instance != this || mainMixer == null) return;
        mainMixer.GetFloat(MusicParameter, out _loggedMusic);
        mainMixer.GetFloat(SfxParameter, out _loggedSfx);
        _mixerChanged = false;
        Log.Info("Mixer at start-up: vol_music {0:0.0} dB, vol_sfx {1:0.0} dB", _loggedMusic, _loggedSfx);
    }

    // PERF: a flag test per frame; the mixer is read and a line written only after a change.
    protected override void Update()
    {
        if (!_mixerChanged || _instance != this || mainMixer == null) return;
        _mixerChanged = false;
        // Compared once a frame, so a scene's set-up that writes a parameter twice logs only where it settled.
        mainMixer.GetFloat(MusicParameter, out var music);
        mainMixer.GetFloat(SfxParameter, out var sfx);
        if (music.Equals(_loggedMusic) && sfx.Equals(_loggedSfx)) return;
        _loggedMusic = music;
        _loggedSfx = sfx;
        Log.Info("Mixer changed: vol_music {0:0.0} dB, vol_sfx {1:0.0} dB", music, sfx);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        if (mainMixer != null) mainMixer.ParameterChanged -= OnMixerChanged;
        _instance = null;
    }

    public void PlayButtonClickSound() => audioSource?.PlayOneShot(clickSound);

    public void PlayStarSound() => audioSource?.PlayOneShot(starSound);

    /// <summary>Sets the named mixer parameter to −80 dB when <paramref name="volume"/> is 0 and to −10 dB otherwise.</summary>
    public void SetVolumeOnAllMixers(string parameterName, float volume) =>
        mainMixer?.SetFloat(parameterName, volume == 0f ? OffDecibels : OnDecibels);

    /// <summary>
    /// Plays <paramref name="track"/> in a loop, fading from the one playing; the same track goes on
    /// uninterrupted. Without a sound output (and no --audio-out) nothing can be heard, so the loop
    /// is not synthesised.
    /// </summary>
    public void PlayMusic(MusicTrack track)
    {
        if (track == _track || musicSource == null) return;
        _track = track;
        if (_musicChange != null) StopRoutine(_musicChange);
        _musicChange = StartRoutine(ChangeMusic(track));
    }

    private IEnumerator ChangeMusic(MusicTrack track)
    {
        var source = musicSource!;
        var start = source.Volume;
        for (var t = 0f; source.IsPlaying && t < MusicFadeSeconds; t += GameObject.Engine.Clock.UnscaledDeltaTime)
        {
            source.Volume = start * (1f - t / MusicFadeSeconds);
            yield return null;
        }
        source.Stop();
        source.Volume = 1f;
        _musicChange = null;
        if (track == MusicTrack.None || GameObject.Engine.GetSystem<AudioSystem>() is not { HasDevice: true }) yield break;
        source.Clip = _music[(int)track] ??= GameMusic.Create(track);
        source.Loop = true;
        source.Play();
    }

    private void OnMixerChanged(string parameter, float decibels) => _mixerChanged = true;
}
