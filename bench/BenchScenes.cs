using Platform.Hosting;
using Platform.Storage;

namespace Bench;

/// <summary>Scenes the benchmarks start from, each on a fresh engine and an in-memory store.</summary>
public static class BenchScenes
{
    /// <summary>The gameplay scene at 60 frames per second, playing mode-3 level <paramref name="level"/> with the first car.</summary>
    public static SceneRunner Gameplay(int level)
    {
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.SetInt(StoredKeys.Mode, 3);
        LevelsManager.levelNumber = level;
        CarSelection.currentIndex = 0;
        var run = new SceneRunner(1f / 60f);
        SceneBuilders.Register(run.Engine);
        run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        return run;
    }
}
