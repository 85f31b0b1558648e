namespace Platform.Audio;


/// <summary>A mixer with exposed decibel parameters set by name; output groups follow them.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, params string[] exposed)
    {
        Name = name;
        foreach (var parameter in exposed) _parameters[parameter] = 0f;
    }

    public string Name { get; }

    public event Action<string, float>? ParameterChanged;

    /// <summary>Sets an exposed parameter; false (and a warning) when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name))
        {
            Log.Warning("Audio mixer {0} has no exposed parameter \"{1}\"", Name, name);
            return false;
        }
        _parameters[name] = decibels;
        ParameterChanged?.Invoke(name, decibels);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>An output group whose loudness follows the exposed parameter <paramref name="volumeParameter"/> (and its parent's).</summary>
    public AudioMixerGroup CreateGroup(string name, string? volumeParameter, AudioMixerGroup? parent = null)
    {
        if (volumeParameter != null && !_parameters.ContainsKey(volumeParameter))
            throw new ArgumentException("Mixer " + Name + " exposes no parameter " + volumeParameter, nameof(volumeParameter));
        return new AudioMixerGroup(this, name, volumeParameter, parent);
    }

    internal float ParameterOrZero(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Linear gain (0..1) for a decibel value; −80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);
}
