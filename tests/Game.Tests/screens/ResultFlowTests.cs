/*
 * Runs whole levels to their end and checks what follows in time order. The success test drives
 * the car with a small speed controller, then samples the panel, stars and coins around each delay
 * before pressing Next. The failure test knocks an obstacle three times, waits long enough for any
 * stray reward, and restarts. Both recognise the new scene by UIManager.Instance becoming a
 * different object from the one the game started with.
 */
using Game.Tests.Level;
using Platform.Storage;

namespace Game.Tests.Screens;

/// <summary>The end of a level through the real scene: finish, complete panel, stars, coins, next; fail and restart.</summary>
public class ResultFlowTests
{
    /// <summary>Drives mode-3 level 1 into its slot, waits parked, then on into the finish.</summary>
    private static void ParkAndFinish(Gameplay g)
    {
        // Phase 0 aims for z 20, in the slot, and phase 1 for z 52, past the finish. Losing
        // control ends the loop, and the cap of 2400 steps stops a stuck car from hanging the
        // test.
        var slot = g.Object("slot1").GetComponent<ParkingSlotObj>()!;
        var phase = 0;
        var parkedAt = 0.0;
        var frames = 0;
        while (g.Input.CanControl && frames++ < 60 * 40)
        {
            var target = phase == 0 ? 20f : 52f;
            if (phase == 0 && slot.isJobCompleted) { phase = 1; parkedAt = g.Time; }
            var left = target - g.Position.Z;
            // The wanted speed falls with the distance left: 20 away gives 12, capped to 6, and 5
            // away gives 3. For the first 2.5 s after parking it is 0, so the car is braked
            // whenever it goes above 0.5.
            var wanted = phase == 1 && g.Time - parkedAt < 2.5 ? 0f : Math.Clamp(left * 0.6f, 0f, 6f);
            var brake = left < 0.4f || g.Speed > wanted + 0.5f;
            g.SetInput(gas: brake ? 0f : 0.5f, brake: brake);
            g.Step();
        }
        // Two separate checks, so a failure tells whether the car missed the slot or the finish.
        Assert.True(slot.isJobCompleted, "never parked; at " + g.Position);
        Assert.False(g.Input.CanControl, "never reached the finish; at " + g.Position);
    }

    [Fact]
    public void A_parked_and_finished_level_reveals_3_stars_credits_1600_coins_and_next_loads_level_2()
    {
        using var g = Gameplay.Start(mode: 3, level: 1, levelJson: ParkAndFinishLevel.Json);
        var store = (MemoryKeyValueStore)Prefs.Store;
        g.For(0.5);
        ParkAndFinish(g);
        var finish = g.Time;
        var complete = g.Ui.completeUI!;
        var result = complete.GetComponent<LevelCompleteUI>()!;

        // The complete call 3 s after the finish, the panel 1 s after that.
        g.For(CollissionsManager.CompleteDelay + 0.05);
        Assert.Contains("ShowComplete(3)", g.Ui.Calls);
        Assert.False(complete.ActiveSelf);
        g.For(UIManager.RevealDelay);
        Assert.True(complete.ActiveSelf);
        Assert.False(g.Ui.playUI!.ActiveSelf);
        var shown = g.Time;
        Assert.Equal(3, GameData.Instance.GetStars(GameData.Modern, 1));

        // Stars: the first 3.5 s after the panel, then 0.3 s apart.
        g.For(LevelCompleteUI.FirstStarDelay - 0.05);
        Assert.Equal(0, result.StarsShown);
        g.For(0.1);
        Assert.Equal(1, result.StarsShown);
        g.For(LevelCompleteUI.StarDelay);
        Assert.Equal(2, result.StarsShown);
        g.For(LevelCompleteUI.StarDelay);
        Assert.Equal(3, result.StarsShown);
        Assert.All(result.starsArr, star => Assert.True(star.ActiveSelf));

        // The reward is credited and flushed before the count, which lands exactly on it in about 0.36 s.
        var flushes = store.FlushCount;
        g.For(LevelCompleteUI.StarDelay + 0.05);
        Assert.Equal(1600, Prefs.GetInt("coins", 0));
        Assert.True(store.FlushCount > flushes);
        Assert.False(result.CountDone);
        g.For(0.5);
        Assert.True(result.CountDone);
        Assert.Equal("1600", result.coinsLabel!.Value);
        Assert.True(g.Logs.Contains("Level: 1, Stars: 3, Coins: 1600"));
        Assert.True(shown - finish > 4 - 0.1);

        g.Ui.Next();
        Assert.Equal(2, LevelsManager.levelNumber);
        Assert.True(g.Ui._fakeLoadingPanel!.ActiveSelf);
        // Instance may be null while scenes change, so the wait needs both a value and a different
        // one.
        Assert.True(g.Run.Until(() => UIManager.Instance != null && UIManager.Instance != g.Ui, 60 * 15), "the next level never loaded");
        Assert.Equal("Level: 2", UIManager.Instance!.levelLabel!.Value);
    }

    [Fact]
    public void Three_knocks_show_the_fail_panel_at_once_and_restart_replays_the_level_from_its_spawn()
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        // The counter is static and may carry over from other tests, so only its increase is
        // checked.
        var levelEnds = UIManager.continouseLevelsPlayed;
        g.For(0.5);
        var spawn = g.Position;
        g.For(2, () => g.SetInput(gas: 0.6f));
        var obstacle = RulesTests.ObstacleAt(new Vector3(50, 0, 0));
        for (var i = 0; i < 3; i++)
        {
            // The knocks are spaced 1.1 s apart. Nothing waits after the third, so the fail panel
            // has to be up without the delay the complete panel has.
            if (i > 0) g.For(1.1);
            RulesTests.KnockWith(g, obstacle);
        }
        var fail = g.Ui.failUI!;
        Assert.True(fail.ActiveSelf);
        Assert.False(g.Ui.playUI!.ActiveSelf);
        Assert.Equal(levelEnds + 1, UIManager.continouseLevelsPlayed);
        // The fail panel shows nothing of the result and credits nothing.
        g.For(6);
        Assert.Equal(0, Prefs.GetInt("coins", 0));
        Assert.False(g.Ui.completeUI!.ActiveSelf);

        g.Ui.Restart();
        Assert.True(g.Run.Until(() => UIManager.Instance != null && UIManager.Instance != g.Ui, 60 * 15), "the level never reloaded");
        g.Run.Step(10);
        var again = UIManager.Instance!;
        Assert.NotSame(g.Ui, again);
        Assert.False(again.failUI!.ActiveSelf);
        Assert.True(again.playUI!.ActiveSelf);
        // Restart keeps the level number, where Next would have raised it.
        Assert.Equal(3, LevelsManager.levelNumber);
        Assert.True(Vector3.Distance(spawn, Temp.Car!.Transform.Position) < 0.2f, "respawned at " + Temp.Car!.Transform.Position);
    }
}
