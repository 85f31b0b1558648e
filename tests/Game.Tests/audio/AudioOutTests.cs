/*
 * Renders scenes to WAV files and measures the samples: loudness as a root mean square, engine
 * pitch as zero crossings per second. Some tests run the whole command in-process through Parking,
 * with settings written to a data folder by its prefs command. Others drive a SceneRunner with a
 * WAV output attached, after replacing the static store and resetting the mixer. ReadWav turns the
 * finished file into floats for the measuring helpers.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests.audio;

/// <summary>What a player would hear, written by --audio-out (or the same output in-process) and read back.</summary>
public sealed class AudioOutTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the random name gives each
    /// case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Prefs.Store and the mixer are static and outlive this instance, so they are put back to an
    /// empty in-memory store and a reset mixer for whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        Prefs.Store = new MemoryKeyValueStore();
        GameAudio.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Music_with_its_setting_on_is_10_dB_below_the_same_music_at_0_dB()
    {
        // The two recordings differ in level alone. The file is mono, so index rate / 2 is the
        // sample at 0.5 s.
        var on = ReadWav(RecordMenu("on.wav", atZeroDecibels: false), out var rate);
        var full = ReadWav(RecordMenu("full.wav", atZeroDecibels: true), out _);
        Assert.Equal(on.Length, full.Length);
        // From 0.5 s on both play the same stretch of the loop, one at −10 dB and one at 0 dB.
        var level = 20 * Math.Log10(Rms(on, rate / 2, on.Length) / Rms(full, rate / 2, full.Length));
        Assert.Equal(-10.0, level, 1);
        // A ratio says nothing about loudness, so this makes sure that real music was compared and
        // not near-silence.
        Assert.True(Rms(full, rate / 2, full.Length) > 0.05, "the music plays");
    }

    [Fact]
    public void With_the_music_setting_off_the_menu_is_silent()
    {
        var data = Path.Combine(_dir, "data");
        Assert.Equal(0, Parking("prefs", "set", "defaultValues", "1", "--data-dir", data));
        Assert.Equal(0, Parking("prefs", "set", "music", "0", "--data-dir", data));
        Assert.Equal(0, Parking("prefs", "set", "sfx", "1", "--data-dir", data));
        var wav = Path.Combine(_dir, "off.wav");
        Assert.Equal(0, Parking("--headless", "--scene", "1", "--seconds", "3", "--audio-out", wav, "--data-dir", data));
        var samples = ReadWav(wav, out var rate);
        Assert.Equal(3 * rate, samples.Length);
        // Exact zeros ask for more than a very low level: a gain of −80 dB is 0.0001, which would
        // still leave a full-scale sample at about 3 of 32767.
        Assert.All(samples, s => Assert.Equal(0f, s));

        // The counter-check: the same command with just the music setting changed must be audible,
        // so the silence above comes from the setting and not from a scene that plays nothing.
        Assert.Equal(0, Parking("prefs", "set", "music", "1", "--data-dir", data));
        Assert.Equal(0, Parking("--headless", "--scene", "1", "--seconds", "3", "--audio-out", wav, "--data-dir", data));
        Assert.True(Rms(ReadWav(wav, out _), 0, 3 * rate) > 0.02);
    }

    [Fact]
    public void The_engine_pitch_rises_with_the_cars_speed()
    {
        var data = Path.Combine(_dir, "data");
        Assert.Equal(0, Parking("prefs", "set", "defaultValues", "1", "--data-dir", data));
        // Music is switched off because its own zero crossings would spoil the count for the
        // engine.
        Assert.Equal(0, Parking("prefs", "set", "music", "0", "--data-dir", data));
        Assert.Equal(0, Parking("prefs", "set", "sfx", "1", "--data-dir", data));
        var script = Path.Combine(_dir, "gas.jsonl");
        // The key goes down at 1 s and is not released, so the window from 0.3 to 0.9 s holds the
        // idling engine and the two later windows hold the car under throttle.
        File.WriteAllText(script, "{\"t\": 1.0, \"key\": \"W\", \"down\": true}\n");
        var wav = Path.Combine(_dir, "engine.wav");
        Assert.Equal(0, Parking("--headless", "--scene", "2", "--mode", "3", "--level", "1", "--seconds", "5",
            "--input", script, "--audio-out", wav, "--data-dir", data));
        var samples = ReadWav(wav, out var rate);
        // The engine loop is dominated by its firing frequency: count its rising zero crossings.
        var idle = CrossingsPerSecond(samples, rate, 0.3, 0.9);
        var pulling = CrossingsPerSecond(samples, rate, 2.4, 3.0);
        var faster = CrossingsPerSecond(samples, rate, 4.2, 4.8);
        // 45 × 0.43 is about 19.4 Hz, or some 12 crossings in the 0.6 s window. One crossing more
        // or less moves the result by about 1.7, hence the wide range.
        Assert.InRange(idle, 15, 25); // 45 Hz × the idle pitch 0.43
        Assert.True(pulling > idle * 1.2, "pitch at 2.4 s: " + pulling + " vs idle " + idle);
        Assert.True(faster > pulling * 1.2, "pitch at 4.2 s: " + faster + " vs " + pulling);
    }

    [Fact]
    public void The_music_follows_the_scenes_and_goes_on_across_scenes_that_share_it()
    {
        Prefs.Store = new MemoryKeyValueStore();
        GameAudio.Reset();
        using var run = new SceneRunner();
        var audio = new AudioSystem();
        // The output is attached before the scene loads, so the recording covers the scene from
        // its start.
        audio.AttachOutput(WavFileAudioOutput.Create(Path.Combine(_dir, "scenes.wav")));
        run.Engine.AddSystem(audio);
        SceneBuilders.Register(run.Engine);

        run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        run.StepSeconds(1);
        // Kept across the scene loads below, so that the later checks can tell whether the same
        // source lives on.
        var music = AudioManager.Instance!.musicSource!;
        Assert.Equal("MenuMusic", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        var position = music.Time;

        run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        run.StepSeconds(1);
        // The play count is what tells going on from starting over: a loop restarted by the second
        // load would also have advanced by now.
        Assert.Equal(1, music.PlayCount); // the same loop plays on
        Assert.True(music.Time > position);

        run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        run.StepSeconds(1);
        Assert.Same(music, AudioManager.Instance!.musicSource);
        Assert.Equal("DrivingMusic", music.Clip!.Name);
        Assert.Equal(MusicTrack.Driving, AudioManager.Instance.CurrentTrack);
        // One second after the change of track the source must be at full volume, so a change that
        // left it lowered would fail.
        Assert.Equal(1f, music.Volume);
    }

    [Theory]
    [InlineData("missing-folder/out.wav", "the folder of")]
    [InlineData("", "is a folder")]
    public void An_audio_out_path_that_cannot_be_written_is_a_usage_error(string relative, string message)
    {
        var stderr = new StringWriter();
        // One case names the existing test folder itself as the output file, the other a file in a
        // folder that is not there. Both must end with exit code 2 and a message that names the
        // option.
        var path = relative.Length == 0 ? _dir : Path.Combine(_dir, relative);
        var code = global::App.Program.Run(["--headless", "--seconds", "1", "--audio-out", path, "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Contains("--audio-out", stderr.ToString());
        Assert.Contains(message, stderr.ToString());
    }

    /// <summary>The menu scene on a fresh install (music on), 3 s into a WAV; optionally with the music slider at 100 % (0 dB).</summary>
    private string RecordMenu(string name, bool atZeroDecibels)
    {
        var path = Path.Combine(_dir, name);
        Prefs.Store = new MemoryKeyValueStore();
        GameAudio.Reset();
        // The block disposes the runner before the path is returned, so the caller reads the file
        // after the run has ended.
        using (var run = new SceneRunner())
        {
            var audio = new AudioSystem();
            audio.AttachOutput(WavFileAudioOutput.Create(path));
            run.Engine.AddSystem(audio);
            SceneBuilders.Register(run.Engine);
            run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
            run.Step();
            // Comes after the first step, so the recording opens at the scene's own level; the
            // caller measures from 0.5 s on.
            if (atZeroDecibels) AudioController.Instance!.setMusicVolume(100f);
            run.StepSeconds(3);
        }
        return path;
    }

    /// <summary>
    /// Runs the command inside the test process and returns its exit code. What it prints is
    /// dropped, so a failing run shows up as a wrong code without its message.
    /// </summary>
    private int Parking(params string[] args) => global::App.Program.Run(args, new StringWriter(), new StringWriter());

    /// <summary>
    /// Reads at fixed offsets and therefore accepts just the plain layout: a 44-byte header
    /// followed by 16-bit mono samples. A file with extra chunks before the data would fail the
    /// size check.
    /// </summary>
    private static float[] ReadWav(string path, out int rate)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22))); // mono
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The size in the header must match the bytes that follow it, which catches a file whose
        // header was not completed.
        Assert.Equal(bytes.Length - 44, size);
        var samples = new float[size / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2)) / 32767f;
        return samples;
    }

    /// <summary>
    /// Covers from up to but not including to, in samples. An empty range gives 0 instead of a
    /// division by zero.
    /// </summary>
    private static double Rms(float[] s, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>
    /// Takes seconds and counts the steps from below zero to zero or above, one per cycle of a
    /// simple wave: 12 in 0.6 s gives 20 Hz. It reads one sample beyond the window, so the
    /// recording must be longer than to.
    /// </summary>
    private static double CrossingsPerSecond(float[] s, int rate, double from, double to)
    {
        var count = 0;
        for (var i = (int)(from * rate); i < (int)(to * rate); i++)
            if (s[i] < 0f && s[i + 1] >= 0f) count++;
        return count / (to - from);
    }
}
