namespace Platform.Desktop;

/// <summary>
/// Opens the sound device on a worker thread while the window opens and the shaders compile (with no
/// sound card the driver's probe alone takes a sixth of a second); <see cref="Take"/> joins it before
/// the first scene loads, so the game starts with the device it will have.
/// </summary>
public sealed class AudioDeviceOpening
{
    private readonly Task<RaylibAudioOutput?> _opening;

    private AudioDeviceOpening() => _opening = Task.Run(RaylibAudioOutput.TryOpen);

    public static AudioDeviceOpening Start() => new();

    /// <summary>The opened device, or null when there is none (or opening it failed).</summary>
    public RaylibAudioOutput? Take()
    {
        try
        {
            return _opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("Sound device could not be opened ({0})", e.Message);
            return null;
        }
    }
}
