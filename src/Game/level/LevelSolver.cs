using System.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

/// <summary>What one autopilot run of a level came to.</summary>
public sealed record LevelSolveResult(
    string Name,
    bool Solved,
    int Stars,
    int Knocks,
    double ParkSeconds,
    double WallSeconds,
    int Plans,
    double PlanSeconds,
    double LongestPlanSeconds,
    string? Reason);

/// <summary>Which level a solve plays: a built-in one of a mode, or a file played as a mode-3 level.</summary>
public sealed record LevelSolveCase(string Name, int Mode, int Level, string? File = null);

/// <summary>
/// Plays one level headless with the <see cref="Autopilot"/> at the wheel, at a fixed frame time, and
/// reports whether it reached the finish, with how many stars and knocks and how long it took.
/// Runs one level at a time per process: the game reaches its scene through process-wide values.
/// </summary>
public static class LevelSolver
{
    /// <summary>Game time after which a level counts as not solved, s.</summary>
    public const double GameTimeBudget = 240;

    public static LevelSolveResult Solve(LevelSolveCase level, int car = 0, float frameTime = 1f / 60f)
    {
        var wall = Stopwatch.StartNew();
        var previousStore = Prefs.Store;
        var previousFile = LevelLibrary.OverrideFile;
        var previousLevel = LevelLibrary.OverrideLevel;
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.SetInt(LevelsManager.MODE_NUMBER_KEY, level.Mode);
        if (level.Mode == 2) LevelsManager.LevelNoMode2 = level.Level;
        else LevelsManager.levelNumber = level.Level;
        CarSelection.currentIndex = car;
        LevelLibrary.OverrideFile = level.File;
        LevelLibrary.OverrideLevel = level.Level;
        LevelEvents.Reset();
        Temp.Car = null;
        UIManager.Instance = null;
        var run = new SceneRunner(frameTime);
        try
        {
            SceneBuilders.Register(run.Engine);
            run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
            run.Step();
            var input = CarInptController.instance;
            var rules = Temp.Car?.GetComponent<CollissionsManager>();
            if (input == null || rules == null) return Failed(level, wall, "the level has no car to drive");
            var pilot = input.GameObject.AddComponent<Autopilot>();
            var start = Time.GameTime;
            var knocks = 0;
            while (Time.GameTime - start < GameTimeBudget)
            {
                run.Step();
                var events = LevelEvents.Take();
                // Knocks count at most once a second, so one flag a frame misses none.
                if ((events & LevelEvent.Knock) != 0) knocks++;
                if ((events & LevelEvent.Fail) != 0) return Result(level, false, rules, knocks, Time.GameTime - start, wall, pilot, "the stars ran out");
                if ((events & LevelEvent.Finish) != 0) return Result(level, rules._stars > 0, rules, knocks, Time.GameTime - start, wall, pilot, null);
                if (pilot.State == Autopilot.Phase.GaveUp) return Result(level, false, rules, knocks, Time.GameTime - start, wall, pilot, pilot.GaveUpReason);
            }
            return Result(level, false, rules, knocks, Time.GameTime - start, wall, pilot, "no finish within " + GameTimeBudget + " s");
        }
        finally
        {
            run.Dispose();
            Prefs.Store = previousStore;
            LevelLibrary.OverrideFile = previousFile;
            LevelLibrary.OverrideLevel = previousLevel;
            LevelsManager.levelNumber = 1;
            LevelsManager.LevelNoMode2 = 1;
            LevelEvents.Reset();
            Temp.Car = null;
            UIManager.Instance = null;
        }
    }

    private static LevelSolveResult Result(LevelSolveCase level, bool solved, CollissionsManager rules, int knocks, double seconds, Stopwatch wall, Autopilot pilot, string? reason) =>
        new(level.Name, solved, Math.Max(0, rules._stars), knocks, seconds, wall.Elapsed.TotalSeconds, pilot.Plans, pilot.PlanningSeconds, pilot.LongestPlanSeconds, reason);

    private static LevelSolveResult Failed(LevelSolveCase level, Stopwatch wall, string reason) =>
        new(level.Name, false, 0, 0, 0, wall.Elapsed.TotalSeconds, 0, 0, 0, reason);
}
