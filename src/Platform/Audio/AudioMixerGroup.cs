namespace Platform.Audio;

/// <summary>A mixer output that sources play into; its gain follows one exposed decibel parameter and its parent group.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string? VolumeParameter { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain 0..1 of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            var gain = VolumeParameter == null ? 1f : AudioMixer.DecibelsToGain(Mixer.ParameterOrZero(VolumeParameter));
            return Parent == null ? gain : gain * Parent.Gain;
        }
    }

    public override string ToString() => Name;
}
