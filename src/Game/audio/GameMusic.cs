using Platform.Audio;

/// <summary>
/// Synthesises the music loops: whole bars at a tempo whose beat is a whole number of samples, and
/// every note's tail wrapped round to the start of the buffer, so the loop repeats without a seam or
/// a click. Mono at 22.05 kHz keeps each loop under 1 MB.
/// </summary>
public static class GameMusic
{
    public const int SampleRate = 22050;

    private enum Wave
    {
        Sine,
        Soft,
        Saw,
        Triangle,
    }

    public static AudioClip Create(MusicTrack track) => track switch
    {
        MusicTrack.Menu => Menu(),
        MusicTrack.Driving => Driving(),
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "no music for this track"),
    };

    /// <summary>90 bpm, four bars of C, Am, F, G: pad, a plucked arpeggio and a soft bass.</summary>
    private static AudioClip Menu()
    {
        const int beat = SampleRate * 60 / 90;
        var b = new float[beat * 16];
        int[] roots = { 48, 45, 41, 43 };
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] arp = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            foreach (var n in chords[bar]) Note(b, at, 4f * beat / SampleRate, Hz(n), 0.07f, 0.35f, 0.9f, Wave.Soft);
            Note(b, at, 1.8f * beat / SampleRate, Hz(roots[bar]), 0.2f, 0.01f, 0.25f, Wave.Triangle);
            Note(b, at + 2 * beat, 1.8f * beat / SampleRate, Hz(roots[bar] + (bar == 1 ? 7 : 0)), 0.17f, 0.01f, 0.25f, Wave.Triangle);
            for (var i = 0; i < 8; i++)
                Note(b, at + i * beat / 2, 0.05f, Hz(chords[bar][arp[i]] + 12), i % 2 == 0 ? 0.1f : 0.07f, 0.004f, 0.45f, Wave.Sine, decay: 5f);
        }
        Synth.LowPass(b, 3200f, SampleRate, looped: true);
        Synth.Normalize(b, 0.5f);
        return new AudioClip("MenuMusic", b, SampleRate);
    }

    /// <summary>120 bpm, four bars of Am, F, C, G: pulsing bass, kick, snare and hats, a light arpeggio.</summary>
    private static AudioClip Driving()
    {
        const int beat = SampleRate * 60 / 120;
        var b = new float[beat * 16];
        int[] roots = { 45, 41, 48, 43 };
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] arp = { 0, 2, 1, 2 };
        var drums = new float[b.Length];
        var hats = new float[b.Length];
        var random = new Random(20261225);
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            foreach (var n in chords[bar]) Note(b, at, 4f * beat / SampleRate, Hz(n), 0.045f, 0.2f, 0.5f, Wave.Soft);
            for (var i = 0; i < 8; i++)
            {
                var eighth = at + i * beat / 2;
                Note(b, eighth, 0.16f, Hz(roots[bar] + (i % 2 == 1 ? 12 : 0) - 12), 0.16f, 0.005f, 0.06f, Wave.Saw, decay: 6f);
                Note(b, eighth, 0.04f, Hz(chords[bar][arp[i % 4]] + 12), 0.05f, 0.003f, 0.2f, Wave.Sine, decay: 9f);
                if (i % 2 == 1) Noise(hats, eighth, 0.05f, 0.16f, 70f, random);
            }
            for (var k = 0; k < 4; k++)
            {
                var hit = at + k * beat;
                Kick(drums, hit, 0.5f);
                if (k % 2 == 1)
                {
                    Noise(drums, hit, 0.18f, 0.22f, 20f, random);
                    Note(drums, hit, 0.08f, 190f, 0.18f, 0.002f, 0.05f, Wave.Sine, decay: 25f);
                }
            }
        }
        Synth.LowPass(b, 2600f, SampleRate, looped: true);
        // Hats keep only their hiss: the signal minus its low-passed self.
        var low = (float[])hats.Clone();
        Synth.LowPass(low, 5000f, SampleRate, looped: true);
        for (var i = 0; i < b.Length; i++) b[i] += drums[i] + hats[i] - low[i];
        Synth.Normalize(b, 0.5f);
        return new AudioClip("DrivingMusic", b, SampleRate);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a note from sample <paramref name="start"/>: attack ramp, hold (with an optional decay), linear release to exactly zero; the tail wraps to the buffer's start.</summary>
    private static void Note(float[] b, int start, float seconds, float hz, float amplitude, float attack, float release, Wave wave, float decay = 0f)
    {
        var count = (int)((seconds + release) * SampleRate);
        var step = 2f * MathF.PI * hz / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = t < attack ? t / attack : 1f;
            if (decay > 0f) env *= MathF.Exp(-decay * t);
            if (t > seconds) env *= MathF.Max(0f, 1f - (t - seconds) / release);
            var phase = step * i;
            var value = wave switch
            {
                Wave.Soft => MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase),
                Wave.Saw => MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.33f * MathF.Sin(3f * phase) + 0.25f * MathF.Sin(4f * phase),
                Wave.Triangle => 2f / MathF.PI * MathF.Asin(MathF.Sin(phase)),
                _ => MathF.Sin(phase),
            };
            b[(start + i) % b.Length] += amplitude * env * value;
        }
    }

    /// <summary>A kick: a sine falling from 120 Hz to 45 Hz with a fast decay.</summary>
    private static void Kick(float[] b, int start, float amplitude)
    {
        var count = (int)(0.3f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 45f + 75f * MathF.Exp(-t * 30f);
            phase += 2f * MathF.PI * hz / SampleRate;
            var env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 14f) * (1f - i / (float)count);
            b[(start + i) % b.Length] += amplitude * env * MathF.Sin(phase);
        }
    }

    private static void Noise(float[] b, int start, float seconds, float amplitude, float decay, Random random)
    {
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-decay * t) * (1f - i / (float)count);
            b[(start + i) % b.Length] += amplitude * env * (float)(random.NextDouble() * 2 - 1);
        }
    }
}
