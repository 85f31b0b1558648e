using System.Collections;
using Platform.Audio;

/// <summary>
/// Plays <see cref="_soundToPlay"/> <see cref="delayToPlay"/> seconds (game time) after its object is
/// activated, or, with <see cref="OnClickEvent"/> set, only <see cref="_clickSound"/> when
/// <see cref="PlayOnShot"/> is called. Deactivating the object cancels a pending play.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    public AudioMixerGroup? mixerGroup;
    private AudioSource? _audioSource;
    public AudioClip? _soundToPlay;
    public float delayToPlay;
    public AudioClip? _clickSound;
    public bool OnClickEvent;

    protected override void OnEnable()
    {
        EnsureSource();
        // One delayed play per activation: starting it again before the first frame would play the sound twice at once.
        if (!OnClickEvent) StartRoutine(DelayedPlay(delayToPlay));
    }

    protected override void Start() => EnsureSource();

    /// <summary>Plays the click sound once on the player's own source.</summary>
    public void PlayOnShot()
    {
        EnsureSource();
        _audioSource!.PlayOneShot(_clickSound);
    }

    private void EnsureSource()
    {
        if (_audioSource != null && !_audioSource.IsDestroyed) return;
        _audioSource = GameObject.AddComponent<AudioSource>();
        _audioSource.PlayOnAwake = false;
        _audioSource.OutputAudioMixerGroup = mixerGroup;
    }

    private IEnumerator DelayedPlay(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _audioSource?.PlayOneShot(_soundToPlay);
        yield return null;
    }
}
