/*
 * Checks how a level is set up and replayed, mostly by starting gameplay and inspecting the car,
 * the level groups, the environments and the obstacle bodies. Two tests build a small scene by
 * hand in SceneRunner instead, to control which objects exist. The choice of mode, level and car
 * lives in static state and stored preferences, so it has to be in place before the scene is
 * built. Static objects such as Temp.Car, UIManager.Instance and the log sinks outlive a scene,
 * which is why the hand-built tests clean up after themselves.
 */
using Platform.Hosting;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests.Level;

public class LevelSetupTests
{
    [Theory]
    [InlineData(0, 175)]
    [InlineData(1, 245)]
    [InlineData(2, 175)]
    [InlineData(3, 200)]
    public void Mode_3_places_the_chosen_car_at_the_spawn_and_sets_its_reverse_view_width(int car, int width)
    {
        using var g = Gameplay.Start(mode: 3, level: 2, car: car);
        // Level 2's spawn, the same for all four cars: the choice of car changes the view width
        // but not the starting place.
        Assert.Equal(new Vector3(0, 0, -40), g.Position);
        Assert.True(g.Car.ActiveSelf);
        Assert.Same(g.Drive, Temp.Car);
        Assert.Equal(width, g.Ui.ReverseCameraWidth);
        for (var i = 0; i < g.Levels.cars.Length; i++) Assert.Equal(i == car, g.Levels.cars[i].ActiveSelf);
        // The chosen group is on, the others off; mode 3's plane on, the other environments off.
        for (var k = 1; k < g.Levels.Transform.ChildCount; k++) Assert.Equal(k == 2, g.Levels.Transform.GetChild(k).GameObject.ActiveSelf);
        Assert.True(g.Levels._plane!.ActiveSelf);
        Assert.False(g.Levels._mode1!.ActiveSelf || g.Levels._mode2!.ActiveSelf || g.Levels._env2!.ActiveSelf);
        Assert.True(g.Ui._mainCam!.Enabled && g.Ui._mainDirectionalLight!.Enabled);
        // Light obstacles became kinematic bodies: cones with gravity, barriers without.
        foreach (var rb in g.Levels.Transform.GetChild(2).GameObject.GetComponentsInChildren<Rigidbody>())
        {
            Assert.True(rb.IsKinematic);
            // The tag decides gravity and mass: "Con" means 3 with gravity, any other body in the
            // group means 8 without. Drag is the same for both.
            Assert.Equal(rb.CompareTag("Con"), rb.UseGravity);
            Assert.Equal(rb.CompareTag("Con") ? 3f : 8f, rb.Mass);
            Assert.Equal(1.5f, rb.Drag);
        }
    }

    /// <summary>
    /// Above the range mode 3 comes round again (232 - 230 = level 2), while mode 2 stops at its
    /// last level, 10. Below 1, mode 3 plays level 1. A bad car index gives car 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 9, 0, "Car index 9 is out of range (0..3); driving car 0")]
    [InlineData(3, 232, 0, 2, "Mode-3 level 232 does not exist (1..230); playing level 2")]
    [InlineData(3, -3, 0, 1, "Mode-3 level -3 does not exist (1..230); playing level 1")]
    [InlineData(2, 12, 1, 10, "Mode-2 level 12 does not exist (1..10); playing level 10")]
    public void Out_of_range_choices_fall_back_with_a_log_line(int mode, int level, int car, int played, string line)
    {
        using var g = Gameplay.Start(mode: mode, level: level, car: car);
        // One frame is run before counting, so a repeat of the message during the first frame
        // would be caught too.
        g.Step();
        // Reported once, however often the choice is read during set-up.
        Assert.Equal(1, g.Logs.Lines.Count(l => l.Message == line));
        Assert.Same(g.Levels.cars[car is >= 0 and < 4 ? car : 0], g.Car);
        Assert.True(g.Car.ActiveSelf);
        // Mode 3 has another child ahead of its groups, so level n is child n; mode 2's level n is
        // child n - 1.
        var group = mode == 3 ? g.Levels.Transform.GetChild(played) : g.Levels._levelObjectsMode2!.GetChild(played - 1);
        Assert.True(group.GameObject.ActiveSelf);
        // The player's numbers are left alone.
        Assert.Equal(level, mode == 3 ? LevelsManager.levelNumber : LevelsManager.LevelNoMode2);
    }

    [Fact]
    public void Mode_2_activates_its_group_and_places_the_car_before_the_first_frame()
    {
        using var g = Gameplay.Start(mode: 2, level: 3);
        g.Step();
        Assert.True(g.Logs.Contains("level number = 3"));
        // Level 3 uses index 2 in both the spawn list and the groups, as both count from 0.
        Assert.Equal(g.Levels._spawnLocMode2[2].Position, g.Position);
        Assert.True(g.Levels._levelObjectsMode2!.GetChild(2).GameObject.ActiveSelf);
        Assert.False(g.Levels._levelObjectsMode2.GetChild(0).GameObject.ActiveSelf);
        Assert.True(g.Levels._mode2!.ActiveSelf && g.Levels._env2!.ActiveSelf);
        Assert.False(g.Levels._plane!.ActiveSelf);
        Assert.False(g.Ui._mainDirectionalLight!.Enabled);
    }

    [Fact]
    public void Mode_0_switches_nothing_and_places_no_car_but_sets_the_active_car()
    {
        using var g = Gameplay.Start(mode: 0);
        g.Step();
        Assert.All(g.Levels.cars, c => Assert.False(c.ActiveSelf));
        Assert.False(g.Levels._plane!.ActiveSelf || g.Levels._mode1!.ActiveSelf || g.Levels._mode2!.ActiveSelf);
        // Temp.Car refers to the first car's component even though that car's object is inactive,
        // so code reading it does not find null.
        Assert.Same(g.Levels.cars[0].GetComponent<Car>(), Temp.Car);
    }

    [Fact]
    public void Respawn_applies_every_active_checkpoint_in_turn_or_leaves_the_car_and_still_releases_it()
    {
        // The game runs in mode 3, yet the respawn takes its points from _checkpointsMode1, which
        // the test replaces below.
        using var g = Gameplay.Start(mode: 3);
        g.For(0.5);
        var points = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            points[i] = new GameObject("Checkpoint" + i).Transform;
            // The points stand at X 0, 3 and 6, far enough apart for the final position to tell
            // which one was applied last.
            points[i].Position = new Vector3(3f * i, 0f, -40f);
        }
        // With the first point off, two remain: the car is put at X 3 and then at X 6, which gives
        // two log lines and leaves it at the last.
        points[0].GameObject.SetActive(false);
        g.Levels._checkpointsMode1 = points;
        // Control is taken away and the handbrake pulled so that the release at the end of the
        // respawn can be seen.
        g.Input.CanControl = false;
        g.Input.handbrakeInput = true;

        g.Levels.RespawnLastCheckpoint();
        // The release is delayed: control is still off 0.15 s after the call and must be back by
        // 0.25 s.
        g.For(0.15);
        Assert.False(g.Input.CanControl);
        g.For(0.1);
        Assert.True(Vector3.Distance(points[2].Position, g.Position) < 0.01f);
        Assert.Equal(2, g.Logs.Lines.Count(l => l.Message.StartsWith("Spawned car at: ")));
        Assert.True(g.Input.CanControl);
        Assert.False(g.Input.handbrakeInput);

        // With all points off there is nowhere to go, but control must still come back or the
        // player would be stuck.
        foreach (var p in points) p.GameObject.SetActive(false);
        var before = g.Position;
        g.Input.CanControl = false;
        g.Levels.RespawnLastCheckpoint();
        g.For(0.3);
        // The small tolerance allows for slight physics movement during the 0.3 s.
        Assert.True(Vector3.Distance(before, g.Position) < 0.05f, "moved from " + before + " to " + g.Position);
        Assert.True(g.Input.CanControl);
    }

    [Fact]
    public void Set_up_handles_a_cone_without_a_body_and_a_barrier_with_one_and_leaves_grandchildren_alone()
    {
        // An in-memory store keeps the test away from saved preferences. It and the static choices
        // are set before Build because set-up reads them.
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 1;
        CarSelection.currentIndex = 0;
        using var run = new SceneRunner();
        GameObject cone = null!, barrier = null!, nested = null!;
        run.Build(() =>
        {
            new GameObject("UI").AddComponent<UIManager>();
            var root = new GameObject("Levels");
            // The spawns come first under the root, which makes the level group child 1, the place
            // where mode 3 looks for level 1.
            new GameObject("Spawn", new GameObject("Spawns", root.Transform).Transform);
            var group = new GameObject("Level1", root.Transform);
            group.SetActive(false);
            cone = new GameObject("Cone", group.Transform) { Tag = "Con" };
            barrier = new GameObject("Barrier", group.Transform) { Tag = "LongBarrier" };
            // This body exists already and has gravity on, so set-up must adjust it and turn
            // gravity off, whereas the cone needs a new body.
            barrier.AddComponent<Rigidbody>().UseGravity = true;
            nested = new GameObject("Nested", cone.Transform) { Tag = "Con" };
            var car = new GameObject("Car");
            car.SetActive(false);
            root.AddComponent<LevelsManager>().cars = new[] { car };
            return root;
        });

        var coneBody = cone.GetComponent<Rigidbody>()!;
        Assert.True(coneBody.IsKinematic && coneBody.UseGravity);
        Assert.Equal(3f, coneBody.Mass);
        var barrierBody = barrier.GetComponent<Rigidbody>()!;
        Assert.True(barrierBody.IsKinematic);
        Assert.False(barrierBody.UseGravity);
        Assert.Equal(8f, barrierBody.Mass);
        Assert.Equal(0.05f, barrierBody.AngularDrag);
        // The nested object has the cone's tag but is a child of the cone, and set-up treats only
        // the direct children of the group.
        Assert.Null(nested.GetComponent<Rigidbody>());
        // The reference is static, so it would otherwise still point at this scene's object in
        // later tests.
        UIManager.Instance = null;
    }

    [Fact]
    public void Authoring_aids_number_hide_and_show_levels()
    {
        using var run = new SceneRunner();
        var logs = new MemoryLogSink();
        // Sinks are registered globally; the finally block removes this one even when an assertion
        // throws.
        Log.AddSink(logs);
        try
        {
            var (dtm, lm, assets, other) = run.Build(() =>
            {
                var assets = new GameObject[3];
                var levels = new GameObject("Levels");
                var spawns = new GameObject("Spawns");
                for (var i = 0; i < 3; i++)
                {
                    assets[i] = new GameObject("L" + i, levels.Transform);
                    new GameObject("S" + i, spawns.Transform);
                }
                var other = new GameObject("Other");
                var d = new GameObject("DTM").AddComponent<DrivingTestManager>();
                // The entries are added without a number, leaving InitLevelsData to number them 1
                // to 3 in list order.
                foreach (var a in assets) d._levelsList.Add(new DrivingTestManager.Level { LevelAsset = a.Transform });
                var l = new GameObject("LM").AddComponent<LevelManager>();
                l.LevelsTransformParent = levels.Transform;
                l.SpwansTransformParent = spawns.Transform;
                return (d, l, assets, other);
            });

            dtm.InitLevelsData();
            Assert.Equal(new[] { 1, 2, 3 }, dtm.LevelsList.Select(l => l.LevelNo));
            Assert.All(assets, a => Assert.False(a.ActiveSelf));
            // The argument carries no LevelAsset, so the object to show is found in the manager's
            // own list by LevelNo: number 2 is assets[1]. It also names the extra object to switch
            // off, ready for the next call.
            dtm.SetLevelData(new DrivingTestManager.Level { LevelNo = 2, ToDeActive = new[] { other } });
            Assert.True(assets[1].ActiveSelf);
            Assert.True(logs.Contains("Level No : 2"));
            // No level has number 9, so no asset is switched on, but the ToActive list is still
            // applied.
            dtm.SetLevelData(new DrivingTestManager.Level { LevelNo = 9, ToActive = new[] { other } });
            Assert.True(other.ActiveSelf);
            Assert.False(assets[0].ActiveSelf || assets[2].ActiveSelf);

            // One level is switched on again so that the second manager has something to hide.
            assets[1].SetActive(true);
            // Unlike the first manager, this one fills its list from the children of the parent
            // transform: three children give three entries, the third with number 3.
            lm.InitLevelsData();
            Assert.Equal(3, lm.LevelsList.Count);
            Assert.Equal(3, lm.LevelsList[2].LevelNo);
            Assert.Same(assets[2].Transform, lm.LevelsList[2].LevelAsset);
            Assert.All(assets, a => Assert.False(a.ActiveSelf));
            lm.test();
            Assert.True(logs.Contains("hello"));
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void Playing_a_level_again_leaves_no_body_of_the_last_run_in_the_physics_world(int mode, int level)
    {
        using var g = Gameplay.Start(mode: mode, level: level);
        g.For(1);
        // The world is fetched once and compared after the reloads, which relies on the engine
        // keeping the same physics world from scene to scene.
        var world = g.Run.Engine.GetSystem<Platform.Physics.PhysicsSystem>()!.World;
        var bodies = world.BodyCount;
        // Left before the park: the parts the park would show (the finish) were never shown.
        for (var run = 0; run < 3; run++)
        {
            // Three reloads make a leak add up: one body left behind per run would end three above
            // the first count.
            g.Run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
            g.For(1);
        }
        Assert.Equal(bodies, world.BodyCount);
    }
}
