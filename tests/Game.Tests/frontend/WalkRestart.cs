using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// The game started again after a walk: the menu as the next run builds it from the stored progress,
/// with the process-wide choices back at their start values, and the checks the walks make on it.
/// Points <see cref="Prefs"/> at the walked store until disposed.
/// </summary>
internal sealed class WalkRestart : IDisposable
{
    private readonly SceneRunner _run = new();
    private readonly IKeyValueStore _before;

    public WalkRestart(IKeyValueStore store)
    {
        _before = Prefs.Store;
        Prefs.Store = store;
        LevelsManager.levelNumber = 1;
        CarSelection.currentIndex = 0;
        SceneBuilders.Register(_run.Engine);
        _run.Engine.AddSystem(new InputSystem(new NullInputSource()));
        _run.Engine.AddSystem(new EventSystem());
        _run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        _run.Step(3);
        Menu = _run.Engine.FindObjectOfType<CarSelection>()!;
    }

    public CarSelection Menu { get; }

    /// <summary>PLAY offers the modes instead of the course: the driving school is done.</summary>
    public void AssertSchoolDone()
    {
        Menu.OnClickedMainPlayBtn();
        _run.Step(2);
        Assert.True(Menu._modePanel!.ActiveInHierarchy);
        Assert.Equal(SceneBuilders.Menu, _run.Engine.Scenes.Active.BuildIndex);
    }

    /// <summary>
    /// After the whole walk (school, level 1 with three stars, the Saloon bought with every coin, the
    /// throttle changed): all of it found again. A walk that also drove the Saloon (<paramref name="saloonChosen"/>)
    /// finds the garage opening on it; otherwise the garage is turned to it.
    /// </summary>
    public void AssertWalkKept(bool saloonChosen)
    {
        AssertSchoolDone();
        Menu.OnClickModeBtn(3);
        _run.Step(2);
        var buttons = new List<LevelButton>();
        _run.Engine.FindObjectsOfType(buttons);
        Assert.False(buttons.Single(b => b.levelNumber == 2).isLocked);
        Assert.True(buttons.Single(b => b.levelNumber == 3).isLocked);
        Assert.True(buttons.Single(b => b.levelNumber == 1).stars.All(star => star.ActiveSelf));
        Menu.levelsMenuMode3!.SetActive(false);
        Menu.levelSelection!.SetActive(true);
        if (saloonChosen)
        {
            // The garage opens on the chosen car, the Saloon, owned.
            Menu.ShowCarStart();
        }
        else
        {
            CarSelection.currentIndex = 1;
            Menu.UpdateInfo();
        }
        Assert.Equal("In your garage", Menu.carStatusLabel!.Value);
        Assert.Contains("Saloon", Menu.carNameLabel!.Value);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.Coins, -1));
        var settings = _run.Engine.FindObjectOfType<Settings>(true)!;
        settings.GameObject.SetActive(true);
        _run.Step(2);
        Assert.Equal(1, settings.throttleSwitch!.index);
    }

    public void Dispose()
    {
        _run.Dispose();
        Prefs.Store = _before;
    }
}
