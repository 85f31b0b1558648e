using Platform.Audio;

namespace Platform.Desktop;

/// <summary>
/// Opens the sound device on a worker thread, so start-up does not wait for it (with no sound card the
/// driver's probe alone takes a sixth of a second). Until the device is ready, and for good when there
/// is none, the mix advances silently as it does without a device.
/// </summary>
public sealed class BackgroundAudioOutput : IAudioOutput
{
    private readonly Task<RaylibAudioOutput?> _opening;
    private RaylibAudioOutput? _device;
    private bool _settled;
    private bool _disposed;

    private BackgroundAudioOutput() => _opening = Task.Run(RaylibAudioOutput.TryOpen);

    public static BackgroundAudioOutput Open() => new();

    public int SampleRate => _device?.SampleRate ?? AudioClip.DefaultSampleRate;

    // PERF: one completed-task check a frame until the device is settled; nothing allocated.
    public void Pump(AudioSystem system)
    {
        if (!_settled && _opening.IsCompleted)
        {
            _settled = true;
            _device = _opening.IsCompletedSuccessfully ? _opening.Result : null;
            if (_device == null) Log.Info("No audio device: the game runs silently");
        }
        if (_device != null) _device.Pump(system);
        else system.Advance(Engine.Current.Clock.UnscaledDeltaTime);
    }

    /// <summary>Waits for a device still opening, then closes it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            // A failed open leaves nothing to close.
        }
        (_device ?? (_opening.IsCompletedSuccessfully ? _opening.Result : null))?.Dispose();
    }
}
