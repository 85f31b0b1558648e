/*
 * Times one engine frame and one audio mix on a scene that Setup builds once and both share. Setup
 * adds the tween and audio systems, fills the scene between BeginBuild and EndBuild, starts two
 * looping sources and runs 30 frames, so the measured calls meet a scene already in motion. Frame
 * does the work for warm-up and benchmark alike: it switches the animators at intervals, cycles
 * the pool, then steps the engine. The music synthesis benchmark uses none of this state.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Pooling;
using Platform.Tweening;
using Platform.UI;

namespace Bench;

/// <summary>
/// A frame with the screens' moving parts: 40 running tweens (pulsing hints, fades, slides), 10
/// animators (panels and booms switching state) and a pool take and give-back; and the audio mix
/// of one frame (music plus engine). All should allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class AnimationAudioBenchmarks
{
    private Engine _engine = null!;
    private readonly List<Animator> _animators = new();
    private ObjectPool<GameObject> _pool = null!;
    private AudioSystem _audio = null!;
    /// <summary>
    /// 735 is 44,100 / 60. The buffer is reused, so a mix needs no new array per call.
    /// </summary>
    private readonly float[] _mix = new float[735];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        TweenSystem.EnsureOn(_engine);
        _audio = _engine.GetOrAddSystem<AudioSystem>();
        var panel = AnimatorDefinitionReader.Parse("panel.json", """
            { "time": "real", "parameters": { "isVisible": true }, "initial": "Shown",
              "states": {
                "Shown": { "tracks": [ { "property": "alpha", "from": 0, "to": 1, "duration": 0.25 }, { "property": "scale", "from": 0.9, "to": 1, "duration": 0.3, "ease": "OutBack" } ], "event": "shown" },
                "Hidden": { "tracks": [ { "property": "alpha", "to": 0, "duration": 0.2 } ], "event": "hidden" } },
              "transitions": [ { "from": "Shown", "to": "Hidden", "when": { "isVisible": false } }, { "from": "Hidden", "to": "Shown", "when": { "isVisible": true } } ] }
            """);
        _engine.BeginBuild();
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("Panel" + i);
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>();
            var animator = go.AddComponent<Animator>();
            animator.Definition = panel;
            _animators.Add(animator);
        }
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("Hint" + i);
            var image = go.AddComponent<Image>();
            // Four tweens on each of the ten objects make up the 40.
            Tweens.Scale(go.Transform, 1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            Tweens.Color(image, Color.Red, 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            Tweens.AnchorPos(image.RectTransform, new System.Numerics.Vector2(40, 0), 0.9f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Fade(image, 0.2f, 1.1f).SetLoops(-1, LoopType.Yoyo);
        }
        var template = new Prefab("Confetti", () => new GameObject("Confetti"));
        _pool = GameObjectPool.Of(template);
        _engine.EndBuild();

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("Loop", new float[22050 * 8], 22050);
        music.Loop = true;
        music.Play();
        var engineSound = new GameObject("Engine").AddComponent<AudioSource>();
        engineSound.Clip = new AudioClip("Engine", new float[44100]);
        engineSound.Loop = true;
        engineSound.Pitch = 1.3f;
        engineSound.Play();
        // Frame 20 falls inside these 30, so the first switch to Hidden happens before measuring;
        // the switch back to Shown comes at frame 40.
        for (var i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void FrameWithTweensAnimatorsAndPool() => Frame();

    [Benchmark]
    public void MixOneFrame() => _audio.Mix(_mix, AudioClip.DefaultSampleRate);

    /// <summary>What the first scene with music pays once (the loops are made on first use, only when there is an output).</summary>
    [Benchmark]
    public int SynthesiseMusicLoops() => GameMusic.Create(MusicTrack.Menu).Samples.Length + GameMusic.Create(MusicTrack.Driving).Samples.Length;

    private void Frame()
    {
        // The division binds before the mask: frame 20 gives 1 and hides the panels, frame 40
        // gives 2, masked to 0, and shows them again. Switches are 20 frames, a third of a second,
        // apart, which is longer than the longest track (0.3 s).
        if (++_frame % 20 == 0)
            for (var i = 0; i < _animators.Count; i++) _animators[i].SetBool("isVisible", (_frame / 20 & 1) == 0);
        // The object goes back at once, so this loop never holds more than one out of the pool.
        _pool.Release(_pool.Get());
        _engine.Frame(1f / 60f);
    }
}
