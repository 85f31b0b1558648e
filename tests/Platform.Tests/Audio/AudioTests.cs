/*
 * Tests audio playback with no output device attached. The AudioSystem is added to the scene's
 * engine, so stepping frames moves each source through its clip as a device would. The mixing test
 * instead calls Mix itself and checks the samples written. Sources are created after the
 * constructor has set up both the engine and the audio system.
 */
using Platform.Audio;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly SceneRunner _run = new(0.1f);
    private readonly AudioSystem _audio = new();
    /// <summary>
    /// 1000 samples at 1000 a second make a clip of exactly 1 s.
    /// </summary>
    private readonly AudioClip _second = new("tone", new float[1000], 1000);

    public AudioTests()
    {
        _audio.AttachOutput(null);
        _run.Engine.AddSystem(_audio);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Without_a_device_sources_keep_their_state_and_clips_end_on_time()
    {
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.Clip = _second;
        Assert.Equal(1f, _second.Length);
        source.Pitch = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        // Four frames of 0.1 s at pitch 2 reach 0.8 s, and the fifth reaches the end.
        _run.Step(4);
        Assert.Equal(0.8f, source.Time, 3);
        _run.Step();
        Assert.False(source.IsPlaying); // 1 s of clip at double speed

        source.Loop = true;
        source.Pitch = 1f;
        source.Play();
        // 25 frames are 2.5 s, so the looping clip has wrapped twice and stands at 0.5 s.
        _run.Step(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_device_a_synthesised_clip_plays_to_its_end_unmade_or_unwaited_and_its_samples_come_when_read(bool inBackground)
    {
        // In the background case the gate stays shut, so synthesis cannot finish before the test
        // opens it. In the other case it starts open, and the zero count shows that playing did
        // not call the function.
        using var gate = new ManualResetEventSlim(!inBackground);
        var synthesised = 0;
        var clip = AudioClip.Synthesized("slow", 1f, () =>
        {
            // The limit keeps a failed test from hanging the background work for good.
            gate.Wait(TimeSpan.FromSeconds(30));
            var b = Synth.Buffer(1f, 1000);
            b[0] = 0.5f;
            Volatile.Write(ref synthesised, 1);
            return b;
        }, inBackground, 1000);
        Assert.Equal(1f, clip.Length);
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        _run.Step(5);
        Assert.Equal(0.5f, source.Time, 3);
        // Eleven frames are 1.1 s, past the declared length, which is known without any samples.
        _run.Step(6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Volatile.Read(ref synthesised)); // nothing made or waited for it

        gate.Set();
        // Reading Samples makes the buffer or waits for it, so the gate must be open first.
        Assert.Equal(1000, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Samples[0]);
    }

    [Fact]
    public void Enabling_plays_on_awake_and_disabling_stops()
    {
        var source = new GameObject("Beep").AddComponent<AudioSource>();
        source.Clip = _second;
        source.Loop = true;
        // The clip was set after the component was added, so switching off and on gives
        // play-on-awake a clip to start.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.PlayOneShot(_second);
        // The one-shot is a second voice beside the looping clip, and disabling the source ends
        // both.
        Assert.Equal(2, _audio.VoiceCount);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _audio.VoiceCount);
    }

    [Fact]
    public void A_disabled_or_inactive_source_does_not_start_playing()
    {
        var go = new GameObject("Beep");
        var source = go.AddComponent<AudioSource>();
        source.Clip = _second;
        source.Loop = true;
        source.PlayOnAwake = false;

        // Tries each obstacle alone: a disabled source on an active object, then an enabled source
        // on an inactive one.
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        go.SetActive(false);
        source.Enabled = true;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _audio.VoiceCount);

        go.SetActive(true);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Mix_follows_pitch_volume_and_group_decibels()
    {
        var mixer = new AudioMixer("Master", "vol_sfx");
        var sfx = mixer.CreateGroup("SFX", "vol_sfx");
        var ramp = new float[100];
        // Sample i holds i / 100 and both rates are 100, so at pitch 1 output sample 9 reads 0.09
        // before gain.
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / 100f;
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = new AudioClip("ramp", ramp, 100);
        source.OutputAudioMixerGroup = sfx;
        source.Volume = 0.5f;
        source.Play();
        var block = new float[10];
        _audio.Mix(block, 100);
        Assert.Equal(0.09f * 0.5f, block[9], 4);

        mixer.SetFloat("vol_sfx", -80f);
        // Two blocks are mixed and the second is read, so a gain change spread over the first
        // cannot affect the result. The source keeps advancing while silent.
        _audio.Mix(block, 100);
        _audio.Mix(block, 100);
        Assert.Equal(0f, block[5]);
        mixer.SetFloat("vol_sfx", -6.0206f);
        source.Volume = 1f;
        source.Pitch = 2f;
        _audio.Mix(block, 100);
        _audio.Mix(block, 100);
        // Three blocks at pitch 1 used 30 samples and one at pitch 2 used 20, so this block starts
        // at 0.5. Its last sample is (0.5 + 0.18) * 0.5 = 0.34.
        Assert.Equal((0.5f + 0.02f * 9) * 0.5f, block[9], 3); // two samples per output sample, at half gain
        Assert.Equal(0.5f, sfx.Gain, 3);
        Assert.Throws<ArgumentException>(() => mixer.CreateGroup("X", "vol_nope"));
    }

    [Fact]
    public void No_device_is_one_info_line()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            new AudioSystem().AttachOutput(null);
            Assert.True(sink.Contains("No audio device"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
