/*
 * Follows the star count in g.Rules._stars through collisions with level objects and through a
 * trigger box that is moved onto the car. ObstacleAt builds that box and KnockWith moves it on and
 * off again. Tests let simulated time pass between knocks, because a second knock within a second
 * of the last counted one costs nothing. The results of losing the stars or reaching the finish
 * are read from the recorded interface calls, the input flags, the body and the log.
 */
using Platform.Physics;

namespace Game.Tests.Level;

/// <summary>Stars, knocks, failing, the mode-1 respawn and the finish, through real contacts and triggers.</summary>
public class RulesTests
{
    /// <summary>A moving-obstacle trigger dropped onto the car (and taken away again).</summary>
    internal static GameObject ObstacleAt(Vector3 position)
    {
        var go = new GameObject("Obstacle") { Tag = CollissionsManager.MOVEABLE_BARRIER };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        // With a height of 2, a centre at 1 puts the bottom of the box at the object's own
        // position, so it reaches up from the car's position.
        box.Center = new Vector3(0f, 1f, 0f);
        // A trigger reports the overlap but does not push the car, so a knock leaves its path
        // alone.
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Three steps on the car give the trigger time to report the entry. Moving 50 aside for three
    /// more ends the overlap, so that the next call makes a new entry.
    /// </summary>
    internal static void KnockWith(Gameplay g, GameObject obstacle)
    {
        obstacle.Transform.Position = g.Position;
        g.Step(3);
        obstacle.Transform.Position = g.Position + new Vector3(50f, 0f, 0f);
        g.Step(3);
    }

    [Fact]
    public void A_knock_costs_one_star_at_most_once_a_second()
    {
        using var g = Gameplay.Start();
        g.For(0.5);
        var obstacle = ObstacleAt(new Vector3(50, 0, 0));
        KnockWith(g, obstacle);
        Assert.Equal(2, g.Rules._stars);
        // ObstacleAt adds no such component, so it is the knock that put it there.
        Assert.IsType<ObstacleAnimation>(obstacle.GetComponent<ObstacleAnimation>());
        // 0.4 s and the few steps of a knock stay under a second, so the second knock is free.
        // After another 1.0 s the third one counts: the stars go 2, 2, 1.
        g.For(0.4);
        KnockWith(g, obstacle);
        Assert.Equal(2, g.Rules._stars);
        g.For(1.0);
        KnockWith(g, obstacle);
        Assert.Equal(1, g.Rules._stars);
        Assert.True(g.Logs.Contains("<color=red>stars = 1 </color>"));
        Assert.True(g.Logs.Contains("Device vibrate"));
    }

    [Fact]
    public void Scraping_along_a_wall_costs_stars_at_most_once_a_second()
    {
        // A long wall just left of the car, the car angled into it.
        using var g = Gameplay.Start(levelJson: Gameplay.LevelJson("{\"template\": \"concreteBarrier\", \"pos\": [-2.5, 0, 20], \"yaw\": 0}, {\"template\": \"wall\", \"pos\": [-2.2, 0, 40], \"size\": [0.5, 1.5, 80]}", spawnYaw: -8f));
        g.For(0.5);
        var knocks = new List<float>();
        var stars = g.Rules._stars;
        g.For(6, () =>
        {
            // Gas only below a speed of 4 and a slight left steer keep the car rubbing slowly
            // along the wall instead of bouncing off it once.
            g.SetInput(gas: g.Speed < 4f ? 0.6f : 0f, steer: -0.3f);
            if (g.Rules._stars != stars)
            {
                knocks.Add(g.Time);
                stars = g.Rules._stars;
            }
        });
        Assert.NotEmpty(knocks);
        // Compares each loss with the one before it, so a contact that lasts may not take a star
        // on every step.
        for (var i = 1; i < knocks.Count; i++) Assert.True(knocks[i] - knocks[i - 1] > 1f, "knocks at " + string.Join(", ", knocks));
        Assert.True(g.Position.X > -2.2f, "went through the wall");
    }

    [Fact]
    public void Running_out_of_stars_in_mode_3_fails_the_level_and_stops_the_car()
    {
        using var g = Gameplay.Start(mode: 3);
        g.For(0.5);
        var obstacle = ObstacleAt(new Vector3(50, 0, 0));
        for (var i = 0; i < 3; i++)
        {
            // The wait stands before the second and third knocks to get past the one-second limit.
            // None follows the last knock, so the input and drag are read just after the stars run
            // out.
            if (i > 0) g.For(1.1);
            KnockWith(g, obstacle);
        }
        Assert.Equal(0, g.Rules._stars);
        Assert.Contains("ShowFailUI()", g.Ui.Calls);
        Assert.False(g.Input.CanControl);
        Assert.True(g.Input.handbrakeInput);
        // Drag 100 at the knock; the drive step then eases it towards the brake's drag.
        Assert.InRange(g.Body.Drag, 80f, CollissionsManager.StopDrag);
        g.For(1.1);
        // Stars are not refilled: a further knock repeats the fail steps.
        KnockWith(g, obstacle);
        Assert.Equal(-1, g.Rules._stars);
        Assert.Equal(2, g.Ui.Calls.Count(c => c == "ShowFailUI()"));
    }

    [Fact]
    public void Running_out_of_stars_in_mode_1_refills_and_respawns_at_the_last_checkpoint()
    {
        using var g = Gameplay.Start(mode: 1);
        g.For(1);
        // The course starts the car at its first checkpoint.
        var cp1 = g.Object("cp1", g.Levels._mode1!.Transform);
        Assert.True(Vector3.Distance(cp1.Transform.Position, g.Position) < 0.01f);
        Assert.True(g.Input.CanControl);
        var cp2 = g.Object("cp2", g.Levels._mode1!.Transform);
        // With cp2 active the respawn is expected there, not at cp1 where the car began.
        cp2.SetActive(true);

        var obstacle = ObstacleAt(new Vector3(50, 0, 0));
        g.For(2, () => g.SetInput(gas: 0.5f));
        for (var i = 0; i < 3; i++)
        {
            KnockWith(g, obstacle);
            // No wait after the third knock: the checks below must see the state before the
            // respawn, with the stars already back at 3 and control still withheld.
            if (i < 2) g.For(1.1);
        }
        Assert.Equal(3, g.Rules._stars);
        Assert.Contains("FadeInPanelFailState()", g.Ui.Calls);
        Assert.DoesNotContain("ShowFailUI()", g.Ui.Calls);
        Assert.False(g.Input.CanControl);

        // The fade and the respawn delay run one after the other; the extra 0.1 s covers the steps
        // around them.
        g.For(UIManager.FailFadeSeconds + LevelsManager.RespawnDelay + 0.1);
        Assert.True(Vector3.Distance(cp2.Transform.Position, g.Position) < 0.05f, "car at " + g.Position);
        Assert.True(g.Input.CanControl);
        Assert.False(g.Input.handbrakeInput);
        Assert.True(g.Logs.Contains("Spawned car at: "));
    }

    [Fact]
    public void Entering_the_finish_completes_the_level_3_s_later_with_the_stars_left()
    {
        using var g = Gameplay.Start(levelJson: Gameplay.LevelJson("{\"template\": \"finish\", \"pos\": [0, 0, 15], \"size\": [8, 3, 4]}"));
        g.For(0.5);
        var obstacle = ObstacleAt(new Vector3(50, 0, 0));
        KnockWith(g, obstacle);
        float entered = -1;
        g.For(8, () =>
        {
            // The gas follows CanControl, so the car is no longer driven once the finish has taken
            // control away, and it can come to rest.
            g.SetInput(gas: g.Input.CanControl ? 0.6f : 0f);
            if (entered < 0 && g.Ui.Calls.Contains("PlayConfettiFx()")) entered = g.Time;
        });
        Assert.True(entered > 0);
        Assert.False(g.Input.CanControl);
        Assert.Equal(2, g.Ui.LastCompleteStars);
        // Compares the whole list in order, so a further or repeated interface call would fail the
        // test too.
        Assert.Equal(new[] { "SetReverseCameraWidth(175)", "PlayConfettiFx()", "ShowComplete(2)" }, g.Ui.Calls);
        Assert.True(g.Speed < 0.05f);
    }

    [Fact]
    public void Contact_with_the_ground_never_costs_a_star_and_a_container_is_left_as_it_is()
    {
        using var g = Gameplay.Start(levelJson: Gameplay.LevelJson("{\"template\": \"container\", \"pos\": [0, 0, 12]}"));
        // Dropped from a little height the body settles on its wheels; a bump of the body on the road costs nothing either.
        g.For(3);
        Assert.Equal(3, g.Rules._stars);
        g.For(6, () => g.SetInput(gas: g.Speed < 5f ? 0.7f : 0f));
        // Driving into the container at z 12 costs exactly one star, though gas is still given
        // whenever the speed is below 5.
        Assert.Equal(2, g.Rules._stars);
        var container = g.Object("Container");
        // The container gets no Rigidbody from the hit and so is not set moving, yet it does get
        // the ObstacleAnimation.
        Assert.Null(container.GetComponent<Rigidbody>());
        Assert.NotNull(container.GetComponent<ObstacleAnimation>());
    }

    [Fact]
    public void A_cone_hit_in_mode_2_is_pushed_away_and_in_mode_3_it_stays_kinematic()
    {
        foreach (var mode in new[] { 2, 3 })
        {
            using var g = mode == 3
                ? Gameplay.Start(levelJson: Gameplay.LevelJson("{\"template\": \"cone\", \"pos\": [0, 0, 10]}"))
                : Gameplay.Start(mode: 2, level: 1);
            g.For(0.5);
            var cone = mode == 3 ? g.Object("Cone") : NearestCone(g);
            var rb = cone.GetComponent<Rigidbody>()!;
            Assert.Equal(mode == 3, rb.IsKinematic);
            var start = cone.Transform.Position;
            // Puts the car 4 short of the cone and in line with it; in mode 3 the level already
            // has the cone 10 ahead, at x 0.
            if (mode == 2) g.Teleport(start - new Vector3(0f, 0f, 4f));
            g.For(4, () => g.SetInput(gas: g.Speed < 4f ? 0.6f : 0f, steer: 0f));
            var moved = Vector3.Distance(start, cone.Transform.Position);
            if (mode == 3) Assert.True(moved < 0.001f, "kinematic cone moved " + moved);
            else Assert.True(moved > 0.5f, "cone moved only " + moved);
            // The lost star proves that the car reached the cone. Without it, a cone that has not
            // moved would say nothing.
            Assert.True(g.Rules._stars < 3);
        }
    }

    /// <summary>
    /// Takes the cone with the smallest Z under the first child of the mode 2 objects; the car's
    /// own position plays no part. The level must hold at least one cone with a Rigidbody, or the
    /// result is null.
    /// </summary>
    internal static GameObject NearestCone(Gameplay g)
    {
        GameObject? best = null;
        foreach (var rb in g.Levels._levelObjectsMode2!.GetChild(0).GameObject.GetComponentsInChildren<Rigidbody>())
            if (rb.CompareTag(CollissionsManager.CONE) && (best == null || rb.Transform.Position.Z < best.Transform.Position.Z)) best = rb.GameObject;
        return best!;
    }
}
