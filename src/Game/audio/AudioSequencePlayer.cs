using System.Collections;
using Platform.Audio;

/// <summary>Plays its clips one after another on one source, with a pause between them.</summary>
public sealed class AudioSequencePlayer : Behaviour
{
    public AudioSource? audioSource;
    public List<AudioClip> _clips = new();

    /// <summary>Starts the sequence; one started while another runs plays alongside it.</summary>
    public void PlayAudioSequence(float delayBetweenClips) => StartRoutine(Sequence(delayBetweenClips));

    private IEnumerator Sequence(float delayBetweenClips)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            var clip = _clips[i];
            if (audioSource != null)
            {
                audioSource.Clip = clip;
                audioSource.Play();
            }
            yield return new WaitForSeconds(clip.Length + delayBetweenClips);
        }
    }
}
