/*
 * Feeds JSON text to LevelLoader.Parse and checks both outcomes: bad input throws
 * LevelFormatException with the file, the field path and the problem, and good input yields the
 * given values plus defaults. Further tests load the built-in files through LevelLibrary and
 * measure the start of the first level. The last one goes through a whole gameplay start, where a
 * rejected level must give way to the built-in one.
 */
namespace Game.Tests.Level;

public class LevelLoaderTests
{
    /// <summary>
    /// One valid spawn member without outer braces, so a case can add its own faulty member after
    /// it. It has to be a const because attribute arguments must be compile-time constants.
    /// </summary>
    private const string Spawn = "\"spawn\": {\"pos\": [0, 0, 0]}";

    /// <summary>
    /// Each case gives the text, the expected path and a fragment of the message. A wrong array
    /// length is reported on the array (two numbers in pos give spawn.pos), a wrong element on its
    /// index (size [10, -1] gives ground.size[1]). The path is empty when the document as a whole
    /// is at fault: a root that is not an object, or text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{" + Spawn + ", \"objects\": [], \"extra\": 1}", "extra", "unknown field")]
    [InlineData("{\"objects\": []}", "spawn", "is required")]
    [InlineData("{" + Spawn + "}", "objects", "is required")]
    [InlineData("{\"spawn\": {\"pos\": [0, 0]}, \"objects\": []}", "spawn.pos", "must be [x, y, z]")]
    [InlineData("{\"spawn\": {\"pos\": [0, 0, \"a\"]}, \"objects\": []}", "spawn.pos[2]", "must be a number")]
    [InlineData("{\"spawn\": {\"pos\": [0, 0, 1e9]}, \"objects\": []}", "spawn.pos[2]", "within")]
    [InlineData("{" + Spawn + ", \"ground\": {\"size\": [10, -1]}, \"objects\": []}", "ground.size[1]", "greater than 0")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"tree\", \"pos\": [0, 0, 0]}]}", "objects[0].template", "unknown template \"tree\"")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"pos\": [0, 0, 0]}]}", "objects[0].template", "is required")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"cone\"}]}", "objects[0].pos", "is required")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"cone\", \"pos\": [0, 0, 0], \"size\": [1, 1, 1]}]}", "objects[0].size", "unknown field for template \"cone\"")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"wall\", \"pos\": [0, 0, 0]}]}", "objects[0].size", "is required")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"wall\", \"pos\": [0, 0, 0], \"size\": [1, 2]}]}", "objects[0].size", "must be [w, h, l]")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"parkingSlot\", \"pos\": [0, 0, 0], \"size\": [3, 6, 1]}]}", "objects[0].size", "must be [w, l]")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"finish\", \"pos\": [0, 0, 0], \"size\": [1, 1, 1], \"toActive\": []}]}", "objects[0].toActive", "unknown field")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"parkingSlot\", \"pos\": [0, 0, 0], \"size\": [3, 6], \"toActive\": [\"nope\"]}]}", "objects[0].toActive[0]", "no object has id \"nope\"")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"id\": \"a\", \"template\": \"cone\", \"pos\": [0, 0, 0]}, {\"id\": \"a\", \"template\": \"cone\", \"pos\": [1, 0, 0]}]}", "objects[1].id", "already used by objects[0]")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"cone\", \"pos\": [0, 0, 0], \"active\": 1}]}", "objects[0].active", "true or false")]
    [InlineData("{" + Spawn + ", \"objects\": [{\"template\": \"cone\", \"pos\": [0, 0, 0], \"yaw\": 1, \"yaw\": 2}]}", "objects[0].yaw", "appears twice")]
    [InlineData("{" + Spawn + ", \"objects\": {}}", "objects", "must be an array")]
    [InlineData("{" + Spawn + ", \"environment\": {\"ground\": 10}, \"objects\": []}", "environment.ground", "within 0 .. 9")]
    [InlineData("{" + Spawn + ", \"environment\": {\"ground\": 1.5}, \"objects\": []}", "environment.ground", "whole number")]
    [InlineData("{" + Spawn + ", \"environment\": {\"fog\": true}, \"objects\": []}", "environment.fog", "unknown field")]
    [InlineData("{" + Spawn + ", \"environment\": {\"weather\": {\"kind\": \"snow\"}}, \"objects\": []}", "environment.weather.kind", "one of rain, dust")]
    [InlineData("{" + Spawn + ", \"environment\": {\"weather\": {\"kind\": \"rain\", \"intensity\": 3}}, \"objects\": []}", "environment.weather.intensity", "within 0 .. 2")]
    [InlineData("{" + Spawn + ", \"environment\": {\"weather\": {\"kind\": \"rain\", \"color\": [1, 2, 0]}}, \"objects\": []}", "environment.weather.color[1]", "within 0 .. 1")]
    [InlineData("{" + Spawn + ", \"environment\": {\"weather\": {\"kind\": \"rain\", \"color\": [1, 0]}}, \"objects\": []}", "environment.weather.color", "must be [r, g, b] or [r, g, b, a] in 0 .. 1, not an array of 2")]
    [InlineData("{" + Spawn + ", \"environment\": {\"sea\": {\"speed\": [1]}}, \"objects\": []}", "environment.sea.speed", "array of 2 numbers")]
    [InlineData("{" + Spawn + ", \"environment\": {\"timeOfDay\": 25}, \"objects\": []}", "environment.timeOfDay", "within 0 .. 24")]
    [InlineData("[1, 2]", "", "must be an object")]
    [InlineData("{" + Spawn + ", \"objects\": [}", "", "not valid JSON")]
    public void Invalid_files_are_rejected_naming_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("bad.json", json));
        Assert.Equal("bad.json", e.FileName);
        // The path must match exactly, whereas the problem is only looked for as a fragment, so
        // the wording around it may change without breaking a case.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("Level file bad.json: ", e.Message);
    }

    [Fact]
    public void A_valid_file_reads_with_defaults_and_forward_references()
    {
        // Object "s" names "f" before "f" has been declared, so a loader that resolved ids while
        // reading each object would wrongly reject this text.
        var level = LevelLoader.Parse("ok.json", "{\"spawn\": {\"pos\": [1, 0, -5], \"yaw\": 90}, \"ground\": {\"size\": [20, 40]}, \"objects\": ["
            + "{\"id\": \"s\", \"template\": \"parkingSlot\", \"pos\": [0, 0, 5], \"size\": [3.2, 6.4], \"toActive\": [\"f\"]},"
            + "{\"id\": \"f\", \"template\": \"finish\", \"pos\": [0, 0, 9], \"size\": [4, 2, 2], \"active\": false},"
            + "{\"template\": \"cone\", \"pos\": [2, 0, 0]} ]}");

        Assert.Equal(new Vector3(1, 0, -5), level.Spawn.Pos);
        Assert.Equal(90f, level.Spawn.Yaw);
        Assert.Equal(new Vector2(20, 40), level.Ground!.Value.Size);
        Assert.Equal(new[] { "f" }, level.Objects[0].ToActive);
        Assert.False(level.Objects[1].Active);
        // The cone gives neither active nor yaw, so it shows the defaults: switched on, with yaw
        // 0.
        Assert.True(level.Objects[2].Active);
        Assert.Equal(0f, level.Objects[2].Yaw);
    }

    [Fact]
    public void An_environment_section_reads_with_its_defaults()
    {
        // Leaves out values on purpose: the weather has no intensity, the colour has no alpha and
        // the sea is an empty object.
        var level = LevelLoader.Parse("env.json", "{" + Spawn + ", \"environment\": {\"ground\": 3, \"walls\": false,"
            + " \"weather\": {\"kind\": \"dust\", \"color\": [1, 0.5, 0], \"wind\": [2, 0, -1], \"fromStart\": false}, \"sea\": {}, \"timeOfDay\": 18.5}, \"objects\": []}");
        var env = level.Environment!;
        Assert.Equal(3, env.GroundBand);
        Assert.Null(env.SurroundingsBand);
        Assert.False(env.Walls);
        // The missing intensity is expected as 1, and the three-number colour must equal a Color
        // built without an alpha.
        Assert.Equal(new LevelWeather(WeatherKind.Dust, new Color(1f, 0.5f, 0f), 1f, new Vector3(2, 0, -1), false), env.Weather);
        // An empty sea section is enough to turn the sea on, with the default speed of 0.02 by
        // 0.01.
        Assert.Equal(new LevelSea(true, new Vector2(0.02f, 0.01f)), env.Sea);
        Assert.Equal(18.5f, env.TimeOfDay);
        // With no environment section the property is null, not an object filled with defaults, so
        // callers have to tell the two apart.
        Assert.Null(LevelLoader.Parse("plain.json", "{" + Spawn + ", \"objects\": []}").Environment);
    }

    [Fact]
    public void Every_built_in_level_loads()
    {
        // Lower bounds let levels be added without editing this test, and they keep the loops
        // below from passing over an empty list.
        Assert.True(LevelLibrary.Mode3Count >= 5);
        Assert.True(LevelLibrary.Mode2Count >= 3);
        var files = new List<string> { LevelLibrary.Mode1CourseFile };
        // Level numbers count from 1 in both modes, so the last number equals the count.
        for (var i = 1; i <= LevelLibrary.Mode3Count; i++) files.Add(LevelLibrary.Mode3File(i));
        for (var i = 1; i <= LevelLibrary.Mode2Count; i++) files.Add(LevelLibrary.Mode2File(i));
        foreach (var file in files)
        {
            var level = LevelLibrary.LoadBuiltIn(file);
            Assert.Contains(level.Objects, o => o.Template == ParkingSlotTemplate.Id);
            // The finish has to be off at the start; in the level format, another object's
            // toActive list can switch it on.
            Assert.Contains(level.Objects, o => o.Template == FinishTemplate.Id && !o.Active);
        }
    }

    [Fact]
    public void First_level_starts_on_a_clear_straight_road_of_at_least_40_m()
    {
        var level = LevelLibrary.LoadBuiltIn(LevelLibrary.Mode3File(1));
        var spawn = level.Spawn;
        // With yaw 0 the road runs along Z, which is what allows the distance ahead to be a plain
        // difference of Z values below.
        Assert.Equal(0f, spawn.Yaw);
        var widest = CarCatalog.Pickup.BodySize.X;
        foreach (var o in level.Objects)
        {
            // Objects that are off at the start do not stand in the way, and checkpoints and
            // parking slots are exempt as well.
            if (!o.Active || o.Template is CheckpointTemplate.Id or ParkingSlotTemplate.Id) continue;
            var size = LevelObjectFactory.SizeOf(o);
            var ahead = o.Pos.Z - spawn.Pos.Z;
            // Sideways gap from the spawn's centre line to the object, taking half of its longer
            // side so that a quarter turn cannot make it look narrower. An object 5 m to the side
            // and 4 by 1 m in size leaves 5 - 2 = 3 m, which must exceed the pickup's width.
            var clear = MathF.Abs(o.Pos.X - spawn.Pos.X) - MathF.Max(size.X, size.Z) / 2f > widest;
            // An object passes if its centre is behind the spawn, more than 40 m ahead, or far
            // enough to the side; one reason is enough.
            Assert.True(ahead < 0f || ahead > 40f || clear, o.Template + " at " + o.Pos + " blocks the start");
        }
        var ground = level.Ground!.Value;
        // The far edge is the ground's centre plus half its length, since Size.Y runs along Z. For
        // a spawn at Z -45 that edge must lie beyond Z -5.
        Assert.True(ground.Pos.Z + ground.Size.Y / 2f - spawn.Pos.Z > 40f);
    }

    [Fact]
    public void A_broken_level_file_falls_back_to_the_built_in_level_with_a_clear_log_line()
    {
        using var g = Gameplay.Start(mode: 3, level: 1, levelJson: "{\"spawn\": {\"pos\": [0, 0, 0]}, \"objects\": [{\"template\": \"wal\", \"pos\": [0, 0, 0]}]}");
        // The broken text puts its spawn at the origin, so a car at Z -45 shows that the built-in
        // level was used.
        Assert.Equal(new Vector3(0, 0, -45), g.Position);
        Assert.True(g.Logs.Contains("objects[0].template: unknown template \"wal\""));
        Assert.True(g.Logs.Contains("Playing the built-in level 1 instead of"));
    }
}
