/*
 * Checks which ground, surroundings, walls, sea and weather a level gets, and how the particle
 * controller and the sea texture behave over time. The level tests start a full Gameplay scene and
 * inspect its EnvironmentChange, whose choice comes from the level number unless the level's own
 * JSON overrides it. The particle and sea tests use a bare SceneRunner, with Effects building a
 * small weather object for the controller. They step game time by hand, so emission counts and
 * texture offsets can be worked out in advance.
 */
using Platform.Hosting;
using Platform.Rendering;
using VFXTools;

namespace Game.Tests.Level;

/// <summary>Grounds and surroundings by band of five levels, the particle controller and the sea drift.</summary>
public class EnvironmentTests
{
    /// <summary>
    /// The band is (level - 1) / 5 in whole numbers, so level 6 gives 1 and level 50 gives 9. Level
    /// 37 would give 7 but is held to the last of 4 entries, and levels below 1 fall to band 0.
    /// Level 51 with ten entries yields -1, meaning no band, rather than the last entry; an empty
    /// table also yields -1.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(5, 10, 0)]
    [InlineData(6, 10, 1)]
    [InlineData(46, 10, 9)]
    [InlineData(50, 10, 9)]
    [InlineData(51, 10, -1)]
    [InlineData(37, 4, 3)]
    [InlineData(0, 10, 0)]
    [InlineData(-7, 10, 0)]
    [InlineData(3, 0, -1)]
    public void Band_of_a_level_is_its_group_of_five_clamped_to_the_entries(int level, int count, int expected) =>
        Assert.Equal(expected, EnvironmentChange.BandIndex(level, count));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 1)]
    [InlineData(21, 4)]
    [InlineData(46, 9)]
    public void A_numbered_level_gets_its_bands_ground_surroundings_and_walls(int level, int band)
    {
        using var g = Gameplay.Start(mode: 3, level: level);
        var env = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!;
        Assert.Equal(band, env.TextNumb);
        // Assert.Same demands the shared material object from the table, not a copy that looks
        // alike.
        Assert.Same(GroundMaterials.All[band], env.EnvironmentalPlane!.Material);
        // Assert.All passes on an empty list, so this line keeps the next check from succeeding on
        // nothing.
        Assert.NotEmpty(env.levelGround);
        Assert.All(env.levelGround, r => Assert.Same(GroundMaterials.All[band], r.Material));
        Assert.True(env.Walls[0].ActiveSelf);
        for (var i = 0; i < env.SideEnvironment.Length; i++)
        {
            var lazy = env.SideEnvironment[i].GetComponent<LazySurroundings>()!;
            Assert.Equal(i == band, env.SideEnvironment[i].ActiveSelf);
            // Only the surroundings on show are built.
            Assert.Equal(i == band, lazy.IsBuilt);
        }
        Assert.NotEmpty(env.SideEnvironment[band].GetComponentsInChildren<MeshRenderer>());
        // The sea belongs to one band, the harbour; in the other bands tested it must be off.
        Assert.Equal(band == SurroundingsModels.Harbour, env.sea!.ActiveSelf);
        // Without a window nothing paints the ground textures.
        Assert.False(GroundTextures.Sand.IsFilled);
    }

    [Fact]
    public void A_levels_environment_section_overrides_the_band_and_sets_weather_and_sea()
    {
        // Substring(1) drops the opening brace of the plain level, so that the environment section
        // and the level's own members join into one JSON object.
        var json = "{\"environment\": {\"ground\": 6, \"surroundings\": 2, \"walls\": false, \"sea\": {\"speed\": [0.1, 0]}, " +
                   "\"weather\": {\"kind\": \"rain\", \"intensity\": 2, \"wind\": [2, 0, 1], \"color\": [0.5, 0.6, 0.7, 0.4]}}, " + Gameplay.LevelJson().Substring(1);
        using var g = Gameplay.Start(mode: 3, level: 1, levelJson: json);
        var env = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!;
        // Level 1 alone would select band 0. Ground 6 and surroundings 2 show that the section
        // wins and that the two are chosen independently.
        Assert.Same(GroundMaterials.All[6], env.EnvironmentalPlane!.Material);
        Assert.True(env.SideEnvironment[2].ActiveSelf);
        Assert.False(env.SideEnvironment[0].ActiveSelf);
        Assert.False(env.Walls[0].ActiveSelf);
        Assert.True(env.sea!.ActiveSelf);
        Assert.Equal(new Vector2(0.1f, 0f), env.sea.GetComponent<SeaWavesEffect>()!.speed);

        var rain = env.rain!;
        Assert.True(rain.GameObject.ActiveSelf);
        Assert.False(env.dust!.GameObject.ActiveSelf);
        Assert.Equal(2f, rain.GetIntensity());
        var streaks = rain.particleSystems[0];
        // The emission rate is the base rain rate times the intensity from the level file.
        Assert.Equal(WeatherEffects.RainRate * 2f, streaks.Emission.RateOverTime.Constant);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.4f), streaks.Main.StartColor);
        g.For(1.0);
        // About rate × lifetime alive once it has filled its volume.
        Assert.True(streaks.ParticleCount > WeatherEffects.RainRate * 2f * 0.7f);
        // The rain falls around the camera, wherever the car goes.
        var camera = Platform.Rendering.Camera.Main!.Transform.Position;
        // Height is left out of the distance, since the rain may sit above or below the camera.
        Assert.True(Vector2.Distance(new Vector2(camera.X, camera.Z), new Vector2(rain.Transform.Position.X, rain.Transform.Position.Z)) < 12f);
    }

    [Fact]
    public void Walls_are_solid_round_a_level_without_walls_of_its_own_and_only_dress_one_that_has_them()
    {
        // The first scene is closed by its own block before the second starts, because both use
        // the same process-wide statics.
        using (var open = Gameplay.Start(mode: 3, level: 1, levelJson: Gameplay.LevelJson(width: 40, length: 60)))
        {
            var walls = open.Run.Engine.FindObjectOfType<EnvironmentChange>()!.Walls[0];
            Assert.True(walls.ActiveSelf);
            // One box collider for each side of the ground makes the walls solid when the level
            // brings none.
            Assert.Equal(4, walls.GetComponentsInChildren<Platform.Physics.BoxCollider>().Length);
            // The car cannot leave the ground: it stops at the far wall.
            open.For(0.5);
            open.For(12.0, () => open.SetInput(gas: 0.8f));
            // The ground is 60 long, so its far edge is at z 30. The lower bound shows that the
            // car really drove up to the wall and was not held up earlier.
            Assert.InRange(open.Position.Z, 20f, 30f);
        }
        using var walled = Gameplay.Start(mode: 3, level: 1);
        var dressing = walled.Run.Engine.FindObjectOfType<EnvironmentChange>()!.Walls[0];
        Assert.True(dressing.ActiveSelf);
        // Level 1 has walls of its own, so the scene's walls are shown without colliders and the
        // car cannot hit a second, unseen set.
        Assert.Empty(dressing.GetComponentsInChildren<Platform.Physics.BoxCollider>());
    }

    [Fact]
    public void Level_51_keeps_the_scenes_ground_and_shows_no_surroundings()
    {
        // A level file without an environment section, played as level 51.
        using var g = Gameplay.Start(mode: 3, level: 51, levelJson: Gameplay.LevelJson());
        // Level 51 has no band, so the plane keeps the grass it had in the scene. The walls are
        // still switched on, unlike in mode 2.
        var env = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!;
        Assert.Same(GameMaterials.Grass, env.EnvironmentalPlane!.Material);
        Assert.All(env.SideEnvironment, side => Assert.False(side.ActiveSelf));
        Assert.True(env.Walls[0].ActiveSelf);
    }

    [Fact]
    public void Mode_2_leaves_the_environment_as_the_scene_has_it()
    {
        using var g = Gameplay.Start(mode: 2, level: 1);
        var env = g.Run.Engine.FindObjectOfType<EnvironmentChange>()!;
        Assert.Same(GameMaterials.Grass, env.EnvironmentalPlane!.Material);
        // Mode 2 does not even show the walls, so the whole band selection is skipped and not just
        // its ground.
        Assert.All(env.Walls, w => Assert.False(w.ActiveSelf));
        Assert.All(env.SideEnvironment, side => Assert.False(side.ActiveSelf));
    }

    /// <summary>
    /// Builds a controller over three effects: a constant rate of 50, a range of 20 to 40, and one
    /// of 10 whose velocity module is off and which therefore must ignore wind.
    /// </summary>
    private static (VFXController Vfx, ParticleSystem Constant, ParticleSystem Range, ParticleSystem Still) Effects(SceneRunner run) => run.Build(() =>
    {
        var root = new GameObject("Weather");
        // The root stays inactive until the systems have their rates and the controller is added,
        // so the controller first goes active with its children fully set up.
        root.SetActive(false);
        ParticleSystem Make(string name, MinMaxValue rate, bool wind)
        {
            var p = new GameObject(name, root.Transform).AddComponent<ParticleSystem>();
            p.Emission.RateOverTime = rate;
            // The limit is far above what these tests emit, so it cannot cut the counts short.
            p.Main.MaxParticles = 10_000;
            p.VelocityOverLifetime.Enabled = wind;
            return p;
        }
        var constant = Make("Streaks", new MinMaxValue(50f), true);
        var range = Make("Splashes", new MinMaxValue(20f, 40f), true);
        var still = Make("Mist", new MinMaxValue(10f), false);
        var vfx = root.AddComponent<VFXController>();
        root.SetActive(true);
        return (vfx, constant, range, still);
    });

    [Fact]
    public void Intensity_scales_the_authored_rate_not_the_last_scaled_one()
    {
        using var run = new SceneRunner();
        var (vfx, constant, range, _) = Effects(run);
        // Nothing assigns this array in the setup; the controller has collected the child systems
        // itself.
        Assert.Equal(3, vfx.particleSystems.Length);

        vfx.SetIntensity(3f);
        // Intensity is capped at 2, so asking for 3 doubles the constant rate from 50 to 100.
        Assert.Equal(2f, vfx.GetIntensity());
        Assert.Equal(100f, constant.Emission.RateOverTime.Constant);
        // A range is scaled from its upper value and both ends are set to the result: 40 times 2
        // gives 80 and 80.
        Assert.Equal(80f, range.Emission.RateOverTime.Min);
        Assert.Equal(80f, range.Emission.RateOverTime.Max);

        vfx.SetIntensity(0.5f);
        // Half of the authored 50 is 25; scaling the previous 100 would have given 50.
        Assert.Equal(25f, constant.Emission.RateOverTime.Constant);

        // Turned off and on again, the effect comes back at its authored rate.
        vfx.SetIntensity(0f);
        Assert.Equal(0f, constant.Emission.RateOverTime.Constant);
        vfx.SetIntensity(1f);
        Assert.Equal(50f, constant.Emission.RateOverTime.Constant);
        Assert.Equal(40f, range.Emission.RateOverTime.Max);

        // A value that is not a number switches the effect off rather than poisoning every rate.
        vfx.SetIntensity(float.NaN);
        Assert.Equal(0f, vfx.GetIntensity());
        Assert.Equal(0f, constant.Emission.RateOverTime.Constant);
    }

    [Fact]
    public void An_effect_authored_at_50_per_second_emits_100_at_intensity_2()
    {
        // At 100 particles per second a 0.02 s frame emits 2, so 2 s should give 200, with a
        // margin of 4 for rounding at the frame edges.
        using var run = new SceneRunner(0.02f);
        var (vfx, constant, _, _) = Effects(run);
        vfx.SetIntensity(2f);
        constant.Clear();
        run.StepSeconds(2.0);
        Assert.InRange(constant.EmittedCount, 196, 204);
    }

    [Fact]
    public void Colour_goes_to_every_effect_and_wind_only_to_those_with_velocity_over_lifetime()
    {
        using var run = new SceneRunner();
        var (vfx, constant, range, still) = Effects(run);
        var blue = new Color(0.5f, 0.6f, 1f, 0.5f);
        vfx.SetParticleColor(blue);
        vfx.SetWindDirection(new Vector3(3f, -1f, 2f));
        Assert.Equal(blue, vfx.GetParticleColor());
        Assert.All(new[] { constant, range, still }, p => Assert.Equal(blue, p.Main.StartColor));
        Assert.Equal(new Vector3(3f, -1f, 2f), constant.VelocityOverLifetime.Value);
        Assert.Equal(new Vector3(3f, -1f, 2f), range.VelocityOverLifetime.Value);
        // The colour reached this effect too, but its velocity stays zero because the module is
        // disabled.
        Assert.Equal(Vector3.Zero, still.VelocityOverLifetime.Value);
    }

    [Fact]
    public void Sea_texture_drifts_by_its_speed_rests_at_zero_when_disabled_and_drifts_on_from_where_it_was()
    {
        using var run = new SceneRunner(0.05f);
        var material = new Material("Sea", Color.White, GroundTextures.Sea);
        var waves = run.Build(() =>
        {
            var w = new GameObject("Sea").AddComponent<SeaWavesEffect>();
            w.seaMaterial = material;
            return w;
        });
        run.StepSeconds(10.0);
        // After 10 s the offset is (0.2, 0.1), so the default drift is 0.02 and 0.01 per second.
        Assert.Equal(0.2f, material.MainTextureOffset.X, 3);
        Assert.Equal(0.1f, material.MainTextureOffset.Y, 3);

        waves.Enabled = false;
        // The material is reset at the moment of disabling, with no frame stepped in between.
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        run.StepSeconds(5.0);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        // The component keeps its own offset while the material shows zero, which is what lets the
        // drift resume without a jump back to the start.
        Assert.Equal(0.2f, waves.offset.X, 3);

        waves.Enabled = true;
        run.Step();
        // One 0.05 s frame adds 0.02 × 0.05 = 0.001 to the kept 0.2; the 5 s spent disabled add
        // nothing.
        Assert.Equal(0.201f, material.MainTextureOffset.X, 3);
    }
}
