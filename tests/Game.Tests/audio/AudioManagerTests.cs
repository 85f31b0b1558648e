/*
 * Checks the decibel levels that the audio manager and the scene start-up write to the shared
 * mixer, and the sounds the manager plays. A test seeds Store first and then builds a manager or
 * loads a scene, because the stored values are read during that creation. It then reads the mixer
 * back by parameter name. The mixer and the Instance properties are static, so they are state
 * shared between the objects a test builds.
 */
using Platform.Audio;

namespace Game.Tests.audio;

public sealed class AudioManagerTests : GameTestBase
{
    /// <summary>
    /// Asserts that the mixer knows the name, so a misspelt parameter fails here instead of passing
    /// as 0 dB.
    /// </summary>
    private static float Db(string name)
    {
        Assert.True(GameAudio.Mixer.GetFloat(name, out var db));
        return db;
    }

    private AudioManager NewManager() => Run.Build(() =>
    {
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var manager = go.AddComponent<AudioManager>();
        manager.mainMixer = GameAudio.Mixer;
        manager.clickSound = GameSounds.Click;
        manager.starSound = GameSounds.Star;
        return manager;
    });

    /// <summary>
    /// The expected level is 20 × log10(percent / 100): 50 gives −6.02 dB and 10 gives −20 dB. The
    /// input is held between 1 and 100, so 0 ends at −40 dB like 1, and 250 ends at 0 dB. With
    /// nothing stored the level is that of 100.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(100, 0f)]
    [InlineData(50, -6.0206f)]
    [InlineData(10, -20f)]
    [InlineData(1, -40f)]
    [InlineData(0, -40f)]
    [InlineData(250, 0f)]
    public void At_creation_it_reads_the_stored_values_as_percentages(int? stored, float decibels)
    {
        if (stored is { } v)
        {
            Store.SetInt("music", v);
            Store.SetInt("sfx", v);
        }
        NewManager();
        Assert.Equal(decibels, Db("vol_music"), 3);
        Assert.Equal(decibels, Db("vol_sfx"), 3);
    }

    /// <summary>
    /// The volume acts as a switch here: 0.5 and 100 both give −10 dB, and 0 gives −80 dB.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -10f)]
    [InlineData(100f, -10f)]
    public void SetVolumeOnAllMixers_is_off_at_zero_and_on_otherwise(float volume, float decibels)
    {
        NewManager().SetVolumeOnAllMixers("vol_sfx", volume);
        Assert.Equal(decibels, Db("vol_sfx"));
    }

    [Fact]
    public void A_copy_in_a_later_scene_sets_the_volumes_again_and_is_discarded()
    {
        var first = NewManager();
        Run.Step();
        // Moves the level away from what the first manager set, so the −20 dB read below can only
        // come from the copy reading the newly stored 10.
        GameAudio.Mixer.SetFloat("vol_music", -80f);
        Store.SetInt("music", 10);
        var copy = NewManager();
        Assert.Equal(-20f, Db("vol_music"), 3);
        Run.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Click_and_star_overlap_on_the_managers_source()
    {
        var manager = NewManager();
        Run.Step();
        manager.PlayButtonClickSound();
        manager.PlayStarSound();
        manager.PlayButtonClickSound();
        Assert.Equal(3, Run.Engine.GetOrAddSystem<AudioSystem>().VoiceCount);
    }

    /// <summary>
    /// Read as a percentage, a stored 1 would give −40 dB. The expected −10 dB for music and 0 dB
    /// for effects show that 1 means on.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -10f, 0f)]
    [InlineData(0, 1, -80f, 0f)]
    [InlineData(1, 0, -10f, -80f)]
    public void Every_scene_starts_with_the_players_settings_not_their_percentages(int music, int sfx, float musicDb, float sfxDb)
    {
        Store.SetInt("defaultValues", 1);
        Store.SetInt("music", music);
        Store.SetInt("sfx", sfx);
        SceneBuilders.Register(Run.Engine);
        foreach (var scene in new[] { SceneBuilders.Menu, SceneBuilders.Gameplay, SceneBuilders.Menu })
        {
            Run.Engine.Scenes.LoadNow(scene);
            Run.Step(2);
            Assert.Equal(musicDb, Db("vol_music"));
            Assert.Equal(sfxDb, Db("vol_sfx"));
        }
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(AudioController.Instance);
    }

    [Fact]
    public void The_mixer_levels_are_logged_at_start_up_and_after_a_change_once()
    {
        var sink = new MemoryLogSink();
        Log.MinimumLevel = LogLevel.Info;
        Log.AddSink(sink);
        try
        {
            SceneBuilders.Register(Run.Engine);
            Run.Engine.Scenes.LoadNow(SceneBuilders.Menu); // fresh install: music and effects on
            Run.Step(2);
            Assert.True(sink.Contains("Mixer at start-up: vol_music -10.0 dB, vol_sfx 0.0 dB"));
            Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
            Run.Step(2);
            GameAudio.ApplyMusicSetting(false);
            Run.Step(2);
            // Off and on again between two steps leaves the levels as they were, so no line is
            // expected for it.
            GameAudio.ApplySfxSetting(false);
            GameAudio.ApplySfxSetting(true);
            Run.Step(2);
            var changes = sink.Lines.Where(l => l.Message.StartsWith("Mixer changed", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            // Comparing the whole list also proves that loading the menu a second time logged no
            // change.
            Assert.Equal(new[] { "Mixer changed: vol_music -80.0 dB, vol_sfx 0.0 dB" }, changes);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
