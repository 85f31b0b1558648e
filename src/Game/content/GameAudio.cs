using Platform.Audio;

/// <summary>The game's audio assets that live for the whole process.</summary>
public static class GameAudio
{
    /// <summary>The master mixer with the volumes the settings and sound players set.</summary>
    public static AudioMixer Mixer { get; private set; } = CreateMixer();

    /// <summary>Fresh mixer for a new run (tests start each game from scratch).</summary>
    public static void Reset() => Mixer = CreateMixer();

    private static AudioMixer CreateMixer() => new("Master", "vol_music", "vol_sfx", "vol_master", "vol_engine");
}
