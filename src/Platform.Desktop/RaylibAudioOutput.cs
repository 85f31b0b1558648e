using Platform.Audio;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Streams the audio system's mix to the default sound device (mono float, double-buffered).</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Samples per stream buffer: about 46 ms at 44.1 kHz.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput()
    {
    }

    public int SampleRate => AudioClip.DefaultSampleRate;

    /// <summary>Opens the device; null when there is none (the audio system logs that once, so raylib's own warning is held back).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        var output = new RaylibAudioOutput();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream((uint)output.SampleRate, 32, 1);
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        return output;
    }

    public void Pump(AudioSystem system)
    {
        if (!_open) return;
        // PERF: one reused buffer; refilled only when the device has consumed one.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            system.Mix(_buffer, SampleRate);
            for (var i = 0; i < _buffer.Length; i++) _buffer[i] = Math.Clamp(_buffer[i], -1f, 1f);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _buffer.Length);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
