using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Storage;

namespace Bench;

/// <summary>
/// Loading the gameplay scene as mode-3 level 1 and as level 230: only the played level is built, so
/// the number costs nothing. <see cref="SameContent"/> plays level 230's file in both places (the
/// number alone differs); without it each plays its own shipped file (the content differs too).
/// </summary>
[MemoryDiagnoser]
public class PlayedLevelLoadBenchmarks
{
    private SceneRunner? _run;

    [Params(1, 230)]
    public int Level { get; set; }

    [Params(false, true)]
    public bool SameContent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        if (!SameContent) return;
        // The benchmark runs from a generated folder somewhere below the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Parking.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Run the benchmarks from inside the repository.");
        LevelLibrary.OverrideFile = Path.Combine(dir.FullName, "src", "Game", "content", "levels", "mode3_level230.json");
        LevelLibrary.OverrideLevel = Level;
    }

    [GlobalCleanup]
    public void Cleanup() => LevelLibrary.OverrideFile = null;

    [IterationCleanup]
    public void IterationCleanup() => _run?.Dispose();

    [Benchmark]
    public int LoadGameplay()
    {
        _run = BenchScenes.Gameplay(Level);
        return _run.Engine.FindObjectOfType<LevelsManager>()!.Transform.ChildCount;
    }
}
