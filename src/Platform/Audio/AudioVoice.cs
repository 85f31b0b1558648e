namespace Platform.Audio;

/// <summary>One clip being played by a source: the main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;
    public bool Loop;
    public bool OneShot;
    public float VolumeScale = 1f;

    public float Gain;

    public float Pitch => Source?.Pitch ?? 1f;
}
