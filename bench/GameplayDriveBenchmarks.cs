using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Storage;

namespace Bench;

/// <summary>
/// A headless 60 s drive of mode-3 level 3 at 60 frames per second through the whole gameplay scene
/// (drive model, wheels, rules, slot triggers): target under 1 s per run and 0 bytes per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class GameplayDriveBenchmarks
{
    private SceneRunner _run = null!;

    [IterationSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 3;
        CarSelection.currentIndex = 0;
        _run = new SceneRunner(1f / 60f);
        SceneBuilders.Register(_run.Engine);
        _run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
    }

    [IterationCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void Drive60Seconds()
    {
        var input = CarInptController.instance!;
        for (var frame = 0; frame < 3600; frame++)
        {
            var t = frame / 60f;
            // Up the slalom, a long right-hand circle, then brake to a stop.
            input.gasInput = t < 20f ? 0.6f : 0f;
            input.steerInput = t is > 6f and < 20f ? 0.4f : 0f;
            input.handbrakeInput = t >= 20f;
            _run.Step();
        }
    }
}
