/*
 * Computes the game's sound effects from tones and noise instead of loading recordings. Reading a
 * property for the first time passes a name, a length and a Make method to Synthesized, and the
 * resulting clip is kept in a static field, so later reads return the same object. Each Make
 * method takes a buffer from Synth, layers tones or noise into it at offsets in seconds, and
 * returns the samples. Synthesized also tells the clip whether the running engine has a sound
 * device, which decides if the samples are prepared ahead.
 */
using Platform.Audio;

/// <summary>The game's sounds, synthesised once per process (see <see cref="Synthesized"/>).</summary>
public static class GameSounds
{
    private const int Rate = AudioClip.DefaultSampleRate;
    /// <summary>
    /// Each length is used twice, for the clip and for the buffer its Make method fills, so both
    /// follow one constant. The note offsets below are separate literals and have to be kept within
    /// these lengths by hand.
    /// </summary>
    private const float EngineSeconds = 1f;
    private const float ReverseBeepSeconds = 0.5f;
    private const float ClickSeconds = 0.06f;
    private const float StarSeconds = 0.7f;
    private const float CoinCountSeconds = 0.12f;
    private const float CrashSeconds = 0.7f;
    private const float JingleSeconds = 1.4f;

    private static AudioClip? _engine, _reverseBeep, _click, _star, _coin, _crash, _jingle;

    /// <summary>A small three-cylinder idle: 45 Hz firing with a buzzy harmonic stack; loops seamlessly (1 s, whole periods).</summary>
    public static AudioClip Engine => _engine ??= Synthesized("Engine", EngineSeconds, MakeEngine);

    /// <summary>Reverse warning: 0.25 s of 1 kHz, 0.25 s of silence; meant to loop.</summary>
    public static AudioClip ReverseBeep => _reverseBeep ??= Synthesized("ReverseBeep", ReverseBeepSeconds, MakeBeep);

    public static AudioClip Click => _click ??= Synthesized("Click", ClickSeconds, MakeClick);
    public static AudioClip Star => _star ??= Synthesized("Star", StarSeconds, MakeStar);
    public static AudioClip CoinCount => _coin ??= Synthesized("CoinCount", CoinCountSeconds, MakeCoin);
    public static AudioClip Crash => _crash ??= Synthesized("Crash", CrashSeconds, MakeCrash);
    public static AudioClip Jingle => _jingle ??= Synthesized("Jingle", JingleSeconds, MakeJingle);

    /// <summary>Made on a worker while the level builds when the run has a sound output; else only if ever heard.</summary>
    private static AudioClip Synthesized(string name, float seconds, Func<float[]> synthesize) =>
        AudioClip.Synthesized(name, seconds, synthesize, Platform.Engine.HasCurrent && Platform.Engine.Current.GetSystem<AudioSystem>() is { HasDevice: true });

    /// <summary>
    /// The loop closes because 45 Hz over 1 s is 45 whole periods, and the overtones are whole
    /// multiples of it. A fractional count, such as 45.5, would put a jump at the seam.
    /// </summary>
    private static float[] MakeEngine()
    {
        var b = Synth.Buffer(EngineSeconds);
        const float fundamental = 45f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = 2f * MathF.PI * fundamental * t;
            // Firing pulses: a sharp, decaying bump each period, plus odd harmonics for the rasp.
            var pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), 6f);
            var body = 0.5f * MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase + 0.5f) + 0.18f * MathF.Sin(3f * phase) + 0.08f * MathF.Sin(5f * phase + 1f);
            b[i] = 0.55f * pulse + 0.45f * body;
        }
        var rasp = new float[b.Length];
        Synth.AddNoise(rasp, 0f, 1f, 0.25f, 0f, 7);
        Synth.LowPass(rasp, 900f, looped: true);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // Same frequency and phase as the firing pulse, so the noise swells with each bump;
            // the lower power makes it wider (0.125 at a quarter period).
            var gate = MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * MathF.PI * fundamental * t), 3f);
            b[i] += rasp[i] * gate;
        }
        Synth.LowPass(b, 2400f, looped: true);
        Synth.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>
    /// The tones fill only the first half of the buffer; the untouched rest is the pause between
    /// beeps when looped.
    /// </summary>
    private static float[] MakeBeep()
    {
        var b = Synth.Buffer(ReverseBeepSeconds);
        Synth.AddTone(b, 1000f, 0f, 0.25f, 0.35f);
        Synth.AddTone(b, 2000f, 0f, 0.25f, 0.08f);
        return b;
    }

    private static float[] MakeClick()
    {
        var b = Synth.Buffer(ClickSeconds);
        Synth.AddTone(b, 1800f, 0f, 0.04f, 0.4f, decay: 90f);
        Synth.AddNoise(b, 0f, 0.015f, 0.25f, 250f, 3);
        return b;
    }

    private static float[] MakeStar()
    {
        var b = Synth.Buffer(StarSeconds);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        // Notes overlap, starting 0.08 s apart; the last runs from 0.24 s to 0.69 s, just inside
        // the 0.7 s buffer.
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.AddTone(b, notes[i], i * 0.08f, 0.45f, 0.22f, decay: 7f);
            Synth.AddTone(b, notes[i] * 2f, i * 0.08f, 0.3f, 0.05f, decay: 12f);
        }
        Synth.Normalize(b, 0.7f);
        return b;
    }

    private static float[] MakeCoin()
    {
        var b = Synth.Buffer(CoinCountSeconds);
        Synth.AddTone(b, 1975.5f, 0f, 0.03f, 0.3f);
        // Starts as the first note stops and ends at 0.12 s, exactly the buffer's length.
        Synth.AddTone(b, 2637f, 0.03f, 0.09f, 0.3f, decay: 30f);
        return b;
    }

    private static float[] MakeCrash()
    {
        var b = Synth.Buffer(CrashSeconds);
        Synth.AddNoise(b, 0f, 0.7f, 0.9f, 7f, 11);
        // Filtered before the thump and second noise burst are added, so that burst keeps its high
        // frequencies.
        Synth.LowPass(b, 1800f);
        Synth.AddTone(b, 70f, 0f, 0.35f, 0.6f, decay: 12f);
        Synth.AddNoise(b, 0.02f, 0.2f, 0.3f, 25f, 12);
        Synth.Normalize(b, 0.8f);
        return b;
    }

    private static float[] MakeJingle()
    {
        var b = Synth.Buffer(JingleSeconds);
        float[] melody = { 523.25f, 659.25f, 783.99f, 1046.5f, 783.99f, 1046.5f };
        // Paired with melody by index, so both arrays need the same length.
        float[] starts = { 0f, 0.15f, 0.3f, 0.45f, 0.7f, 0.85f };
        for (var i = 0; i < melody.Length; i++)
        {
            // The last note is held: 0.85 s + 0.55 s reaches exactly the 1.4 s buffer end.
            var length = i == melody.Length - 1 ? 0.55f : 0.2f;
            Synth.AddTone(b, melody[i], starts[i], length, 0.3f, decay: 3f);
            Synth.AddTone(b, melody[i] / 2f, starts[i], length, 0.12f, decay: 4f);
        }
        Synth.Normalize(b, 0.7f);
        return b;
    }
}
