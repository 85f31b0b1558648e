/*
 * Tests the volume controller, the one-shot player and the clip sequence player. Volumes are read
 * back from the shared mixer after the controller's setters have run. Sounds are judged by the
 * audio system's voice count, or by the clip and play count of the source, after stepping the
 * engine to just before and just after the moment something is due.
 */
using Platform.Audio;

namespace Game.Tests.audio;

public sealed class SoundPlayerTests : GameTestBase
{
    private AudioSystem Audio => Run.Engine.GetOrAddSystem<AudioSystem>();

    /// <summary>The controller as the first scene builds it, so its wiring to the mixer is what is tested.</summary>
    private AudioController SceneController()
    {
        Run.Build(() =>
        {
            AudioBuilder.BuildSceneAudio(MusicTrack.None);
            return 0;
        });
        // Instance is set while the scene audio is built, so it is read after the build; a missing
        // controller stops the test here with a clear message.
        return AudioController.Instance ?? throw new InvalidOperationException("the scene built no audio controller");
    }

    /// <summary>
    /// The slider is linear in decibels, percent × 0.8 − 80, so 50 gives −40 dB. Values outside 0
    /// to 100 are clamped: 150 gives 0 dB and −5 gives −80 dB.
    /// </summary>
    [Theory]
    [InlineData(50f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(100f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(-5f, -80f)]
    public void Slider_percentages_map_to_decibels(float percent, float decibels)
    {
        var controller = SceneController();
        controller.setCarVolume(percent);
        Assert.True(GameAudio.Mixer.GetFloat("vol_engine", out var db));
        Assert.Equal(decibels, db, 3);
        controller.setMainVolume(percent);
        controller.setMainMenuVolume(percent);
        controller.setMusicVolume(percent);
        foreach (var p in new[] { "vol_master", "vol_menu", "vol_music" })
        {
            Assert.True(GameAudio.Mixer.GetFloat(p, out db));
            Assert.Equal(decibels, db, 3);
        }
    }

    [Fact]
    public void A_second_controller_is_discarded()
    {
        var first = SceneController();
        var second = Run.Build(() => new GameObject("AudioController").AddComponent<AudioController>());
        Run.Step();
        Assert.Same(first, AudioController.Instance);
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Adds no AudioSource on purpose: the player has to provide its own, which the delay test
    /// checks.
    /// </summary>
    private AudioPlayer NewPlayer(bool onClick, float delay) => Run.Build(() =>
    {
        var p = new GameObject("Jingle").AddComponent<AudioPlayer>();
        p.mixerGroup = GameAudio.SfxGroup;
        p._soundToPlay = GameSounds.Jingle;
        p._clickSound = GameSounds.Click;
        p.delayToPlay = delay;
        p.OnClickEvent = onClick;
        return p;
    });

    [Fact]
    public void A_player_plays_its_sound_once_after_its_delay_on_each_activation()
    {
        var player = NewPlayer(false, 0.5f);
        var source = player.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.False(source!.PlayOnAwake);
        Assert.Same(GameAudio.SfxGroup, source.OutputAudioMixerGroup);
        Run.StepSeconds(0.45);
        Assert.Equal(0, Audio.VoiceCount);
        Run.StepSeconds(0.1);
        Assert.Equal(1, Audio.VoiceCount); // once, not once per start-up step

        // Gives the first jingle time to end, so that the later counts start from zero.
        Run.StepSeconds(2);
        player.GameObject.SetActive(false);
        player.GameObject.SetActive(true);
        Run.StepSeconds(0.3);
        // Comes 0.3 s into a 0.5 s delay. The next second runs past the moment the sound was due,
        // and the count must still be zero.
        player.GameObject.SetActive(false); // cancels this play
        Run.StepSeconds(1);
        Assert.Equal(0, Audio.VoiceCount);
        player.GameObject.SetActive(true);
        Run.StepSeconds(0.55);
        Assert.Equal(1, Audio.VoiceCount);
        // Switching the object off and on must reuse the source and not add another.
        Assert.Single(player.GameObject.GetComponents<AudioSource>());
    }

    [Fact]
    public void A_click_player_is_silent_on_activation_and_plays_on_each_click()
    {
        var player = NewPlayer(true, 0f);
        Run.StepSeconds(1);
        Assert.Equal(0, Audio.VoiceCount);
        // No step runs between the two calls, so a count of 2 shows that the second click does not
        // cut off the first.
        player.PlayOnShot();
        player.PlayOnShot();
        Assert.Equal(2, Audio.VoiceCount);
    }

    [Fact]
    public void A_sequence_plays_its_clips_one_after_another()
    {
        // 200 samples at 100 per second last 2 s, and the next clip lasts 3 s.
        var two = new AudioClip("Two", new float[2 * 100], 100);
        var three = new AudioClip("Three", new float[3 * 100], 100);
        var sequence = Run.Build(() =>
        {
            var go = new GameObject("Sequence");
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            var s = go.AddComponent<AudioSequencePlayer>();
            s.audioSource = source;
            s._clips.Add(two);
            s._clips.Add(three);
            return s;
        });
        // With frames of 0.05 s, the margins below are one frame either side of the expected
        // moment.
        Run.FrameTime = 0.05f;
        // A clip takes its length plus 0.5 s, so the second is due at 2.5 s and the sequence ends
        // at 2 + 0.5 + 3 + 0.5 = 6 s.
        sequence.PlayAudioSequence(0.5f);
        var source = sequence.audioSource!;
        Assert.Same(two, source.Clip);
        Run.StepSeconds(2.45);
        Assert.Same(two, source.Clip);
        Run.StepSeconds(0.1);
        Assert.Same(three, source.Clip);
        Assert.Equal(2, source.PlayCount);
        var routines = Run.Engine.Routines.Count;
        Run.StepSeconds(3.4); // 5.95 s from the start
        Assert.Equal(routines, Run.Engine.Routines.Count);
        Run.StepSeconds(0.1);
        // One routine fewer at 6.05 s shows that the sequence has finished and left nothing
        // running.
        Assert.Equal(routines - 1, Run.Engine.Routines.Count);
    }
}
