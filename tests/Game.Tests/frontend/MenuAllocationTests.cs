/*
 * Measures how many managed bytes the menu scene allocates while it is stepped, after enough
 * frames have passed for one-off work to finish. OpenMenu seeds the store, loads the scene and
 * returns its CarSelection, which both tests then drive through its methods and panels. The
 * warm-up has to come before the first reading of the allocation counter, because anything
 * allocated after that reading fails the test.
 */
using Platform.Input;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>Once a menu screen is open its frames allocate nothing, and turning level pages only allocates the first time.</summary>
public sealed class MenuAllocationTests : GameTestBase
{
    private CarSelection OpenMenu()
    {
        Store.SetInt(GameData.LevelsPlayedKey(GameData.Modern), 3);
        Store.SetInt(StoredKeys.TutorialMode, 1);
        SceneBuilders.Register(Run.Engine);
        Run.Engine.AddSystem(new InputSystem());
        Run.Engine.AddSystem(new EventSystem());
        Run.Engine.Scenes.LoadNow(SceneBuilders.Menu);
        Run.Step(10);
        return Run.Engine.FindObjectOfType<CarSelection>()!;
    }

    /// <summary>
    /// The counter belongs to the calling thread, so work on other threads goes unseen, while
    /// allocations made by eachFrame itself are included.
    /// </summary>
    private long AllocatedOver(int frames, Action? eachFrame = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            Run.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Main_menu_and_garage_frames_allocate_nothing_once_open()
    {
        var menu = OpenMenu();
        Run.Step(180); // the turntable's orbit starts after a second; the banner settles
        Assert.Equal(0, AllocatedOver(120));

        menu.OnClickModeBtn(3);
        Run.Step(5);
        // The panels are swapped by hand rather than through a level button, so UpdateInfo is
        // called explicitly to refresh the garage.
        menu.levelsMenuMode3!.SetActive(false);
        menu.levelSelection!.SetActive(true);
        menu.UpdateInfo();
        Run.Step(180);
        Assert.Equal(0, AllocatedOver(120));
    }

    [Fact]
    public void Turning_level_pages_allocates_nothing_after_the_first_time()
    {
        var menu = OpenMenu();
        menu.OnClickModeBtn(3);
        Run.Step(180);
        var pagination = Run.Engine.FindObjectOfType<Pagination>()!;
        pagination.pageCount = 23;
        // One round ends on the page it started from, so later rounds repeat the same turns; 30
        // frames follow each turn.
        void TurnBothWays()
        {
            pagination.NextPage();
            Run.Step(30);
            pagination.PrevPage();
            Run.Step(30);
        }
        // This unmeasured round pays for first-time allocations; the two measured rounds together
        // must add zero bytes.
        TurnBothWays();
        var before = GC.GetAllocatedBytesForCurrentThread();
        TurnBothWays();
        TurnBothWays();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
