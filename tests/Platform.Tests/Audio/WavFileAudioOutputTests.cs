/*
 * Plays a looping constant 0.5 clip through an AudioSystem whose output is a temporary WAV file,
 * then reads the file back and checks its length, header fields and one sample. The runner must be
 * disposed before the file is read, because the size fields are completed on close.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class WavFileAudioOutputTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "parking-wav-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void Each_frame_adds_its_length_in_samples_and_the_header_is_finished_on_close()
    {
        long allocated;
        using (var run = new SceneRunner(1f / 30f))
        {
            var audio = new AudioSystem();
            audio.AttachOutput(WavFileAudioOutput.Create(_path, 1000));
            run.Engine.AddSystem(audio);
            var source = new GameObject("Tone").AddComponent<AudioSource>();
            source.Clip = new AudioClip("Half", Enumerable.Repeat(0.5f, 1000).ToArray(), 1000);
            source.Loop = true;
            source.Play();
            run.Step(10);
            // Ten frames have already run, so first-use allocations stay out of the measured
            // twenty.
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Step(20);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        var bytes = File.ReadAllBytes(_path);
        // A 44-byte header is followed by two bytes per sample.
        var samples = (bytes.Length - 44) / 2;
        Assert.Equal(1000, samples); // 30 frames of 1/30 s at 1 kHz, no sample lost to rounding
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(samples * 2, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(1000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        // Half of 32767 is 16383.5, so rounding either way passes.
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 500 * 2)), 16383, 16384);
    }
}
