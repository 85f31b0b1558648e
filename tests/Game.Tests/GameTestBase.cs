using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests;

/// <summary>A fresh engine, an in-memory store and a fresh mixer for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Store = new MemoryKeyValueStore();
        Prefs.Store = Store;
        GameAudio.Reset();
        Run = new SceneRunner();
        LevelsManager.levelNumber = 1;
        LevelsManager.LevelNoMode2 = 1;
        CarSelection.currentIndex = 0;
        // The rating offer counts result panels per process; every test starts a fresh run.
        RateUs.count = 0;
    }

    protected MemoryKeyValueStore Store { get; }
    protected SceneRunner Run { get; }

    public virtual void Dispose()
    {
        Run.Dispose();
        Prefs.Store = new MemoryKeyValueStore();
    }
}
