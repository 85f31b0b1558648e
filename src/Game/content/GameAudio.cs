using Platform.Audio;

/// <summary>The game's audio assets that live for the whole process.</summary>
public static class GameAudio
{
    /// <summary>The master mixer with the volumes the settings and sound players set.</summary>
    public static AudioMixer Mixer { get; private set; } = CreateMixer();

    /// <summary>Everything: follows "vol_master".</summary>
    public static AudioMixerGroup MasterGroup { get; private set; } = null!;

    /// <summary>Music: "vol_music" under the master.</summary>
    public static AudioMixerGroup MusicGroup { get; private set; } = null!;

    /// <summary>Interface and level sounds: "vol_sfx" under the master.</summary>
    public static AudioMixerGroup SfxGroup { get; private set; } = null!;

    /// <summary>Interface sounds (clicks, stars, jingles): "vol_menu" under the sound effects.</summary>
    public static AudioMixerGroup MenuGroup { get; private set; } = null!;

    /// <summary>The car's engine and warning sounds: "vol_engine" under the sound effects.</summary>
    public static AudioMixerGroup CarGroup { get; private set; } = null!;

    /// <summary>
    /// Applies the player's music switch to the mixer: "vol_music" −10 dB when on, −80 dB (silent)
    /// when off. The settings screen calls it after storing "music"; the change is logged.
    /// </summary>
    public static void ApplyMusicSetting(bool on) => Mixer.SetFloat("vol_music", on ? LoadDefaultPrefs.MusicOnDecibels : LoadDefaultPrefs.OffDecibels);

    /// <summary>Applies the effects switch: "vol_sfx" 0 dB when on, −80 dB when off.</summary>
    public static void ApplySfxSetting(bool on) => Mixer.SetFloat("vol_sfx", on ? LoadDefaultPrefs.SfxOnDecibels : LoadDefaultPrefs.OffDecibels);

    /// <summary>Fresh mixer for a new run (tests start each game from scratch).</summary>
    public static void Reset() => Mixer = CreateMixer();

    private static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("Master", "vol_music", "vol_sfx", "vol_master", "vol_engine", "vol_menu");
        MasterGroup = mixer.CreateGroup("Master", "vol_master");
        MusicGroup = mixer.CreateGroup("Music", "vol_music", MasterGroup);
        SfxGroup = mixer.CreateGroup("SFX", "vol_sfx", MasterGroup);
        CarGroup = mixer.CreateGroup("Car", "vol_engine", SfxGroup);
        MenuGroup = mixer.CreateGroup("Menu", "vol_menu", SfxGroup);
        return mixer;
    }
}
