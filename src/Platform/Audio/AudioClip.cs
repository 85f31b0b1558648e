namespace Platform.Audio;

/// <summary>Mono 32-bit float samples at <see cref="SampleRate"/>; <see cref="Length"/> is in seconds.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Func<float[]>? _synthesize;
    private readonly Task<float[]>? _synthesis;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, samples.Length, sampleRate, null, null)
    {
        _samples = samples;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Func<float[]>? synthesize, Task<float[]>? synthesis)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _synthesize = synthesize;
        _synthesis = synthesis;
    }

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose samples <paramref name="synthesize"/> makes: on a worker
    /// starting now when <paramref name="inBackground"/> (a run with a sound output: they are made while the
    /// level builds), else at the first read of <see cref="Samples"/> (a run with no output only needs the
    /// length, so they are never made).
    /// </summary>
    public static AudioClip Synthesized(string name, float seconds, Func<float[]> synthesize, bool inBackground, int sampleRate = DefaultSampleRate) =>
        new(name, Synth.SampleCount(seconds, sampleRate), sampleRate, synthesize, inBackground ? Task.Run(synthesize) : null);

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }

    /// <summary>The samples; the first read of a synthesised clip makes them, or waits for the worker making them.</summary>
    // PERF: one field read once the samples are there.
    public float[] Samples => _samples ?? FinishSynthesis();

    public float Length => SampleCount / (float)SampleRate;

    public override string ToString() => Name;

    private float[] FinishSynthesis()
    {
        var samples = _synthesis != null ? _synthesis.GetAwaiter().GetResult() : _synthesize!();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"Clip \"{Name}\" was synthesised with {samples.Length} samples, not the {SampleCount} its length gives");
        return _samples = samples;
    }
}
