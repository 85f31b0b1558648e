using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Writes the mix to a WAV file (16-bit PCM, mono) instead of a sound device, as many samples each
/// frame as the frame lasted, so a headless run records what a player would have heard. The sizes in
/// the header are filled in when the output is disposed.
/// </summary>
public sealed class WavFileAudioOutput : IAudioOutput
{
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private float[] _mix = new float[AudioClip.DefaultSampleRate / 3];
    private byte[] _bytes = new byte[AudioClip.DefaultSampleRate / 3 * 2];
    private double _seconds;
    private long _written;
    private bool _failed;

    private WavFileAudioOutput(FileStream file, int sampleRate)
    {
        _file = file;
        SampleRate = sampleRate;
        WriteHeader(0);
    }

    public int SampleRate { get; }

    public string Path => _file.Name;

    /// <summary>Samples written so far.</summary>
    public long SamplesWritten => _written;

    /// <summary>Creates (or replaces) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    public static WavFileAudioOutput Create(string path, int sampleRate = AudioClip.DefaultSampleRate) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16), sampleRate);

    // PERF: reused buffers; they grow only for a frame longer than any before.
    public void Pump(AudioSystem system)
    {
        if (_failed) return;
        _seconds += system.FrameSeconds;
        var due = (long)Math.Round(_seconds * SampleRate) - _written;
        if (due <= 0) return;
        var count = (int)Math.Min(due, int.MaxValue / 2);
        if (_mix.Length < count)
        {
            _mix = new float[count];
            _bytes = new byte[count * 2];
        }
        var mix = _mix.AsSpan(0, count);
        system.Mix(mix, SampleRate);
        for (var i = 0; i < count; i++)
        {
            var s = (short)Math.Round(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), s);
        }
        try
        {
            _file.Write(_bytes, 0, count * 2);
            _written += count;
        }
        catch (IOException e)
        {
            _failed = true;
            Log.Error("Audio output {0} stopped: {1}", _file.Name, e.Message);
        }
    }

    public void Dispose()
    {
        try
        {
            WriteHeader(_written);
            _file.Dispose();
            Log.Info("Audio output written to {0} ({1:0.00} s)", _file.Name, _written / (double)SampleRate);
        }
        catch (IOException e)
        {
            Log.Error("Audio output {0} could not be finished: {1}", _file.Name, e.Message);
        }
    }

    private void WriteHeader(long samples)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(samples * 2, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(at, HeaderBytes);
    }
}
