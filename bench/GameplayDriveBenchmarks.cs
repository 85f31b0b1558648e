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
        _run = BenchScenes.Gameplay(3);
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
