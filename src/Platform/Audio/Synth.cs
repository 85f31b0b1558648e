namespace Platform.Audio;

/// <summary>Building blocks for clips made in code: tones, noise, envelopes and filters over sample buffers.</summary>
public static class Synth
{
    public static float[] Buffer(float seconds, int sampleRate = AudioClip.DefaultSampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>Samples in <paramref name="seconds"/> of sound (at least one), as <see cref="Buffer"/> makes them.</summary>
    public static int SampleCount(float seconds, int sampleRate = AudioClip.DefaultSampleRate) => Math.Max(1, (int)(seconds * sampleRate));

    /// <summary>Adds a sine at <paramref name="hz"/> from <paramref name="start"/> for <paramref name="seconds"/>, with short fades at both ends.</summary>
    public static void AddTone(float[] buffer, float hz, float start, float seconds, float amplitude, int sampleRate = AudioClip.DefaultSampleRate, float decay = 0f)
    {
        var from = (int)(start * sampleRate);
        var count = (int)(seconds * sampleRate);
        var fade = Math.Min(count / 4, sampleRate / 200);
        for (var i = 0; i < count && from + i < buffer.Length; i++)
        {
            var t = i / (float)sampleRate;
            var env = Fade(i, count, fade) * (decay > 0f ? MathF.Exp(-t * decay) : 1f);
            buffer[from + i] += amplitude * env * MathF.Sin(2f * MathF.PI * hz * t);
        }
    }

    /// <summary>Adds white noise (deterministic for a seed) with an exponential decay.</summary>
    public static void AddNoise(float[] buffer, float start, float seconds, float amplitude, float decay, int seed, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var random = new Random(seed);
        var from = (int)(start * sampleRate);
        var count = (int)(seconds * sampleRate);
        var fade = Math.Min(count / 4, sampleRate / 500);
        for (var i = 0; i < count && from + i < buffer.Length; i++)
        {
            var t = i / (float)sampleRate;
            buffer[from + i] += amplitude * Fade(i, count, fade) * MathF.Exp(-t * decay) * (float)(random.NextDouble() * 2 - 1);
        }
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>; a looped buffer is filtered as if it repeated, so its seam stays smooth.</summary>
    public static void LowPass(float[] buffer, float cutoffHz, int sampleRate = AudioClip.DefaultSampleRate, bool looped = false)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        var y = 0f;
        if (looped)
            for (var i = 0; i < buffer.Length; i++) y += a * (buffer[i] - y);
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    private static float Fade(int i, int count, int fade)
    {
        if (fade <= 0) return 1f;
        if (i < fade) return i / (float)fade;
        if (i > count - fade) return Math.Max(0, count - i) / (float)fade;
        return 1f;
    }
}
