using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Physics;
using Platform.Storage;

namespace Bench;

/// <summary>
/// Loading the gameplay scene for mode-3 level 1 with 5 levels in the set and with 240: only the
/// played level is built, so the cost should not grow with the set (target: 240 within 10 % of 5).
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private SceneRunner? _run;
    private string? _file;

    [Params(5, 240)]
    public int Levels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        // A set of 240: the designer's file stands as level 240, so 240 groups exist.
        if (Levels > LevelLibrary.Mode3Count)
        {
            _file = Path.Combine(Path.GetTempPath(), "bench-level-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(_file, "{\"spawn\": {\"pos\": [0, 0, 0]}, \"ground\": {\"size\": [20, 20]}, \"objects\": []}");
            LevelLibrary.OverrideFile = _file;
            LevelLibrary.OverrideLevel = Levels;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LevelLibrary.OverrideFile = null;
        if (_file != null) File.Delete(_file);
    }

    [IterationCleanup]
    public void IterationCleanup() => _run?.Dispose();

    [Benchmark]
    public int LoadGameplay()
    {
        _run = BenchScenes.Gameplay(1);
        return _run.Engine.FindObjectOfType<LevelsManager>()!.Transform.ChildCount;
    }
}

/// <summary>
/// One 0.02 s physics step of a crowded level, settled: 300 cones, 20 traffic lights and 20 barriers
/// with their trigger volumes, the car at rest (target under 0.5 ms, 0 B).
/// </summary>
[MemoryDiagnoser]
public class CrowdedLevelPhysicsBenchmarks
{
    private SceneRunner _run = null!;
    private PhysicsSystem _physics = null!;
    private string _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _file = Path.Combine(Path.GetTempPath(), "bench-crowded-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(_file, CrowdedLevel());
        LevelLibrary.OverrideFile = _file;
        LevelLibrary.OverrideLevel = 1;
        _run = BenchScenes.Gameplay(1);
        _physics = _run.Engine.GetSystem<PhysicsSystem>()!;
        // Settle: the car drops onto its wheels and comes to rest.
        _run.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        LevelLibrary.OverrideFile = null;
        File.Delete(_file);
    }

    [Benchmark]
    public void PhysicsStep() => _physics.FixedStep(0.02f);

    /// <summary>A 60 × 220 m yard: 300 cones on a grid either side of the lane, 20 light-and-barrier gates along it.</summary>
    public static string CrowdedLevel()
    {
        var s = new StringBuilder();
        s.Append("{\"spawn\": {\"pos\": [0, 0, -100]}, \"ground\": {\"size\": [60, 220]}, \"objects\": [");
        var first = true;
        void Add(string o)
        {
            if (!first) s.Append(',');
            s.Append(o);
            first = false;
        }
        for (var i = 0; i < 300; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (8f + (i / 2 % 10) * 2f);
            var z = -95f + (i / 20) * 13f;
            Add("{\"template\": \"cone\", \"pos\": [" + F(x) + ", 0, " + F(z) + "]}");
        }
        for (var g = 0; g < 20; g++)
        {
            var z = -80f + g * 9f;
            Add("{\"id\": \"gate" + g + "\", \"template\": \"barrier\", \"pos\": [0, 0, " + F(z) + "], \"width\": 6}");
            Add("{\"template\": \"trafficLight\", \"pos\": [3.5, 0, " + F(z + 0.5f) + "], \"barrier\": \"gate" + g + "\", \"zoneWidth\": 6, \"zoneOffset\": -3.5}");
        }
        s.Append("]}");
        return s.ToString();
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
