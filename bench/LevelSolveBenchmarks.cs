using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// The autopilot solving a shipped level headless, start to finish (scene load, plans, the drive):
/// divide the level's time to park (printed once in the set-up) by the mean to get the speed-up
/// over real time (target: 150x or more).
/// </summary>
[MemoryDiagnoser]
public class LevelSolveBenchmarks
{
    [Params(30, 120, 230)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        var r = LevelSolver.Solve(new LevelSolveCase("mode3_level" + Level, 3, Level));
        Console.WriteLine("// level " + Level + ": solved " + r.Solved + ", " + r.ParkSeconds.ToString("0.0") + " s of game time to park");
    }

    [Benchmark]
    public bool Solve() => LevelSolver.Solve(new LevelSolveCase("mode3_level" + Level, 3, Level)).Solved;
}
