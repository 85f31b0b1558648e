/*
 * Runs the "levels check" command in process on single fixtures, on their folder and on the
 * shipped levels, reading its output from string writers. Problems go to stdout, one per line, the
 * summary goes to stderr, and the exit code is 1 with problems and 0 without. Other tests call
 * LevelChecks directly or start the game with a level that fails the check. A last class compares
 * the registered templates with the level format's README.
 */
namespace Game.Tests.Level;

public class LevelsCheckTests
{
    /// <summary>
    /// Fixtures are read from the build output folder, so a new JSON file has to be copied there by
    /// the project.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Level", "fixtures", name);

    [Theory]
    [InlineData("unknown_field.json", "objects[1].colour", "unknown field for template \"cone\"")]
    [InlineData("spawn_in_wall.json", "spawn.pos", "the car would start inside objects[0] (wall)")]
    [InlineData("overlapping.json", "objects[2].pos", "overlaps objects[1] (container)")]
    [InlineData("slot_off_ground.json", "objects[0].pos", "outside the ground")]
    [InlineData("activation_names_nothing.json", "objects[0].toActive[0]", "no object has id \"finish1\"")]
    [InlineData("bad_weather.json", "environment.weather.intensity", "within 0 .. 2")]
    [InlineData("finish_never_switched_on.json", "objects[1].active", "this finish is off at the start and nothing switches it on")]
    [InlineData("light_names_a_cone.json", "objects[1].barrier", "\"cone1\" is a \"cone\", not a \"barrier\"")]
    [InlineData("barrier_waits_for_itself.json", "objects[0].next", "\"gate\" never opens")]
    public void A_broken_file_fails_the_check_with_its_field_named(string file, string field, string problem)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, global::App.Program.Run(["levels", "check", Fixture(file)], stdout, stderr));
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may appear, so each fixture named above must contain a single fault.
        var line = Assert.Single(lines);
        Assert.StartsWith(file + ": " + field + ": ", line);
        Assert.Contains(problem, line);
        Assert.Contains("1 level file checked, 1 problem", stderr.ToString());
    }

    /// <summary>
    /// The starter goes in front of the loop. Without one, a waits for b and b for a, so both are
    /// reported. A light that names a opens it, and b follows. Barrier c is named by no other, so
    /// it does not wait; it leads to b, and b to a.
    /// </summary>
    [Theory]
    [InlineData("", "objects[0].next objects[1].next")]
    [InlineData("{\"template\": \"trafficLight\", \"pos\": [-6, 0, -5], \"barrier\": \"a\"},", "")]
    [InlineData("{\"id\": \"c\", \"template\": \"barrier\", \"pos\": [0, 0, -8], \"next\": \"b\"},", "")]
    public void Barriers_that_wait_for_each_other_in_a_loop_never_open_unless_something_starts_the_chain(string starter, string fields)
    {
        var level = LevelLoader.Parse("loop.json", "{\"spawn\": {\"pos\": [0, 0, -20]}, \"objects\": [" + starter
            + "{\"id\": \"a\", \"template\": \"barrier\", \"pos\": [0, 0, 0], \"next\": \"b\"},"
            + "{\"id\": \"b\", \"template\": \"barrier\", \"pos\": [0, 0, 10], \"next\": \"a\"}]}");
        var found = new List<string>();
        // Other findings about this small level are ignored, as only the waiting chain matters
        // here.
        foreach (var p in LevelChecks.Check(level, LevelChecks.LargestCar))
            if (p.Problem.Contains("never opens")) found.Add(p.Field);
        Assert.Equal(fields, string.Join(" ", found));
    }

    [Fact]
    public void A_folder_stands_for_the_level_files_in_it()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Level", "fixtures");
        var names = Directory.GetFiles(folder, "*.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, global::App.Program.Run(["levels", "check", folder], stdout, stderr));
        // A file name is printed only with a problem, so every JSON file in the folder must have a
        // fault; adding a valid one breaks this test.
        foreach (var name in names) Assert.Contains(Path.GetFileName(name) + ": ", stdout.ToString());
        Assert.Contains(names.Length + " level files checked", stderr.ToString());
    }

    [Fact]
    public void Every_shipped_level_passes_and_walls_may_meet_at_corners()
    {
        var stdout = new StringWriter();
        // Without a path the command checks the shipped levels. The number of files is left out of
        // the assertion below, so adding levels does not break it.
        Assert.Equal(0, global::App.Program.Run(["levels", "check"], stdout, new StringWriter()));
        Assert.Contains(" checked, 0 problems", stdout.ToString());
    }

    [Fact]
    public void The_game_refuses_a_level_whose_spawn_is_inside_geometry()
    {
        // This text parses without error and is refused only by the later check of its geometry,
        // yet it ends in the same fallback as a malformed file.
        using var g = Gameplay.Start(mode: 3, level: 1, levelJson: File.ReadAllText(Fixture("spawn_in_wall.json")));
        Assert.True(g.Logs.Contains("spawn.pos: the car would start inside objects[0] (wall); the level is not played"));
        Assert.True(g.Logs.Contains("Playing the built-in level 1 instead of"));
        Assert.Equal(new Vector3(0, 0, -45), g.Position);
    }
}

public class LevelFormatDocsTests
{
    [Fact]
    public void Every_template_and_option_is_documented_in_the_level_format()
    {
        // Five steps up from the output folder lead to the repository root, so moving the project
        // or changing the output depth breaks this path.
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Game", "content", "levels", "README.md"));
        foreach (var template in LevelTemplates.All)
        {
            // The name must stand in backticks; a plain mention in the text does not count.
            Assert.Contains("`" + template.Name + "`", readme);
            foreach (var option in template.Options) Assert.True(readme.Contains("`" + option.Name + "`"), template.Name + "." + option.Name + " is not documented");
        }
    }
}
