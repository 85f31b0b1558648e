namespace Platform.Audio;

/// <summary>
/// Plays a clip (looping or once, at a pitch and volume, into an output group) and one-shots that
/// overlap it. Enabling a source with <see cref="PlayOnAwake"/> starts it; disabling stops it.
/// Without an audio device every state still runs; nothing is heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playback speed and pitch factor (0..3).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Mathf.Clamp(value, 0f, 3f);
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>The main clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => Main != null;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => Main == null || Clip == null ? 0f : (float)(Main.Position / Clip.SampleRate);

    /// <summary>Times <see cref="Play"/> started the clip (tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    internal AudioVoice? Main { get; set; }

    internal float EffectiveGain => Mute ? 0f : _volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    public void Play()
    {
        if (Clip == null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            // Its OnDisable has already run, so nothing would ever stop the voice.
            Log.Warning("Can not play a disabled audio source ({0})", Name);
            return;
        }
        PlayCount++;
        System.Play(this);
    }

    public void Stop() => System.Stop(this);

    /// <summary>Plays <paramref name="clip"/> once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System.PlayOneShot(this, clip, volumeScale);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => System.StopAll(this);

    protected override void OnDestroy() => System.StopAll(this);

    private AudioSystem System => GameObject.Engine.GetOrAddSystem<AudioSystem>();
}
