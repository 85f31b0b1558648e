using Platform.Audio;

/// <summary>
/// The audio objects of a scene. The audio manager and the volume controller live for the whole run,
/// so only the first scene builds them; a copy in a later scene would set "vol_music" and "vol_sfx"
/// from the stored settings read as percentages (a stored 1 is −40 dB) after the on/off levels had
/// been applied.
/// </summary>
public static class AudioBuilder
{
    /// <summary>Before <see cref="LoadDefaultPrefs"/>, so its on/off levels are applied after the manager's percentages.</summary>
    public static void BuildManager()
    {
        if (AudioManager.Instance != null) return;
        var go = new GameObject("AudioManager");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = GameAudio.MenuGroup;
        var manager = go.AddComponent<AudioManager>();
        manager.clickSound = GameSounds.Click;
        manager.starSound = GameSounds.Star;
        manager.mainMixer = GameAudio.Mixer;

        var musicSource = new GameObject("Music", go.Transform).AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        musicSource.Loop = true;
        musicSource.OutputAudioMixerGroup = GameAudio.MusicGroup;
        manager.musicSource = musicSource;
    }

    /// <summary>The volume controller (first scene only) and the scene's music choice.</summary>
    public static void BuildSceneAudio(MusicTrack music)
    {
        if (AudioController.Instance == null)
        {
            var controller = new GameObject("AudioController").AddComponent<AudioController>();
            controller.mixer = GameAudio.Mixer;
            controller.parameterMasterName = "vol_master";
            controller.parameterCarName = "vol_engine";
            controller.parameterMenuName = "vol_menu";
            controller.parameterMusicName = "vol_music";
        }
        new GameObject("SceneMusic").AddComponent<SceneMusic>().track = music;
    }
}
