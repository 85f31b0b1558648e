namespace Platform.Audio;

/// <summary>A sound device fed by the audio system's mixer (mono float samples).</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    /// <summary>Called once a frame: asks the system for as many samples as the device needs.</summary>
    void Pump(AudioSystem system);
}
