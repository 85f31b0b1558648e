namespace Platform.Audio;

/// <summary>
/// Keeps the voices of all sources and mixes them for the sound device. With no device every voice
/// still advances with real time, so playing, position and looping behave the same, silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices made at load: a level's sounds (engine, effects, the finish's jingle) start without allocating.</summary>
    public const int InitialVoices = 32;

    private readonly List<AudioVoice> _voices = new(InitialVoices);
    private readonly Stack<AudioVoice> _pool = new(InitialVoices);
    private IAudioOutput? _output;

    public AudioSystem()
    {
        for (var i = 0; i < InitialVoices; i++) _pool.Push(new AudioVoice());
    }

    public override int Order => 900;

    public bool HasDevice => _output != null;

    public int VoiceCount => _voices.Count;

    /// <summary>Real seconds the frame that is ending lasted (what an output that keeps pace with the frames mixes).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Plays through <paramref name="output"/>; null means no device (logged once).</summary>
    public void AttachOutput(IAudioOutput? output)
    {
        _output?.Dispose();
        _output = output;
        if (output == null) Log.Info("No audio device: the game runs silently");
        else Log.Info("Audio output: {0} Hz", output.SampleRate);
    }

    public override void EndOfFrame()
    {
        FrameSeconds = Engine.Current.Clock.UnscaledDeltaTime;
        if (_output != null) _output.Pump(this);
        else Advance(FrameSeconds);
    }

    public override void Shutdown()
    {
        _output?.Dispose();
        _output = null;
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var clip = v.Clip!;
            v.Position += seconds * clip.SampleRate * v.Pitch;
            // The length only: a clip still being synthesised is not waited for when nothing is heard.
            if (v.Position < clip.SampleCount) continue;
            if (v.Loop && clip.SampleCount > 0) v.Position %= clip.SampleCount;
            else Remove(i);
        }
    }

    /// <summary>Adds the next samples of every voice into <paramref name="output"/> (cleared first).</summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        // PERF: index loops, no iterator or closure; gains ramp across the block to avoid clicks.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var clip = v.Clip!;
            var samples = clip.Samples;
            var step = clip.SampleRate / (double)sampleRate * v.Pitch;
            var target = (v.Source?.EffectiveGain ?? 0f) * v.VolumeScale;
            var gain = v.Gain;
            var ramp = (target - gain) / output.Length;
            var position = v.Position;
            var ended = false;
            for (var n = 0; n < output.Length; n++)
            {
                if (position >= samples.Length)
                {
                    if (!v.Loop || samples.Length == 0)
                    {
                        ended = true;
                        break;
                    }
                    position %= samples.Length;
                }
                var index = (int)position;
                var frac = (float)(position - index);
                var next = index + 1 < samples.Length ? samples[index + 1] : v.Loop ? samples[0] : 0f;
                output[n] += (samples[index] + (next - samples[index]) * frac) * gain;
                gain += ramp;
                position += step;
            }
            v.Gain = target;
            v.Position = position;
            if (ended) Remove(i);
        }
    }

    internal void Play(AudioSource source)
    {
        var voice = source.Main;
        if (voice == null)
        {
            voice = Rent(source, source.Clip!, false, 1f);
            source.Main = voice;
        }
        voice.Clip = source.Clip;
        voice.Position = 0;
        voice.Loop = source.Loop;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Rent(source, clip, true, volumeScale);

    internal void Stop(AudioSource source)
    {
        var voice = source.Main;
        if (voice == null) return;
        var i = _voices.IndexOf(voice);
        if (i >= 0) Remove(i);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) Remove(i);
    }

    /// <summary>Looping follows the source's flag while it plays.</summary>
    public override void AfterUpdate()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.OneShot && v.Source != null) v.Loop = v.Source.Loop;
        }
    }

    private AudioVoice Rent(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.Loop = !oneShot && source.Loop;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Gain = source.EffectiveGain * volumeScale;
        _voices.Add(v);
        return v;
    }

    private void Remove(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Source != null && v.Source.Main == v) v.Source.Main = null;
        v.Source = null;
        v.Clip = null;
        _pool.Push(v);
    }
}
