/*
 * Runs the program's entry point in-process with various command lines and checks the exit code,
 * the error text and what is left in the data directory. Exit code 0 is success, 2 a bad command
 * line and 3 a data directory or store that cannot be opened. List reads preferences back through
 * the program's own command, so the checks see what was stored on disk. Prefs, LevelsManager and
 * CarSelection keep static state after a run, which the tests have to put back.
 */
using Platform.Storage;

namespace Game.Tests.app;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        // The store is static and would carry over into later tests, so an empty in-memory one
        // replaces it before the directory is deleted.
        Prefs.Store = new MemoryKeyValueStore();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private int Run(params string[] args) => App.Program.Run(args, _out, _err);

    private string List()
    {
        // A writer of its own keeps the listing apart from the output of earlier runs, which piles
        // up in _out.
        var output = new StringWriter();
        Assert.Equal(0, App.Program.Run(new[] { "prefs", "list", "--data-dir", _dir }, output, _err));
        return output.ToString();
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--log-level", "loud")]
    [InlineData("--scene", "5")]
    [InlineData("--mode", "4")]
    [InlineData("--level", "0")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "wide")]
    [InlineData("prefs", "fetch")]
    [InlineData("--at", "soon")]
    [InlineData("--at", "-2")]
    public void Bad_command_lines_exit_with_2_and_a_message(params string[] args)
    {
        Assert.Equal(2, Run(args));
        // Trimmed, so that a bare line break does not pass as a message.
        Assert.NotEqual("", _err.ToString().Trim());
    }

    [Fact]
    public void First_headless_run_writes_the_defaults_and_a_later_run_keeps_the_players_choice()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "1", "--data-dir", _dir, "--log-level", "warning"));
        // Carriage returns are stripped so that the exact comparison holds on platforms with
        // either line ending.
        Assert.Equal("controls = 0\ndefaultValues = 1\nmusic = 1\nsfx = 1\n", List().Replace("\r", ""));

        Assert.Equal(0, Run("prefs", "set", "music", "0", "--data-dir", _dir));
        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", _dir, "--log-level", "warning"));
        // defaultValues was already stored when this run started, so the defaults are not written
        // again and music stays 0 instead of going back to 1.
        Assert.Contains("music = 0", List());
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "parking.log")));
    }

    [Fact]
    public void Development_choices_set_mode_level_and_car_before_the_scene()
    {
        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", _dir, "--scene", "2", "--mode", "2", "--level", "3", "--car", "1", "--log-level", "error"));
        // With mode 2 the level goes into that mode's own counter, and the car number is used as
        // the index unchanged.
        Assert.Equal(3, LevelsManager.LevelNoMode2);
        Assert.Equal(1, CarSelection.currentIndex);
        Assert.Contains("ModeKey = 2", List());
        // Both are static, so a later test in the same process would otherwise start on level 3
        // with car 1.
        LevelsManager.LevelNoMode2 = 1;
        CarSelection.currentIndex = 0;
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_is_refused()
    {
        Directory.CreateDirectory(_dir);
        // The open store holds the directory's lock until the block ends, so the run inside is
        // refused even though it is in the same process.
        using (PlayerStore.Open(_dir))
        {
            Assert.Equal(3, Run("--headless", "--frames", "1", "--data-dir", _dir));
            Assert.Contains("Another copy of the game", _err.ToString());
        }
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_store_file_that_cannot_be_opened_is_refused_with_exit_3_and_the_next_start_is_clean(string scene)
    {
        // The engine and the services start while the store opens; a store that fails must take them down again.
        var file = Path.Combine(_dir, PlayerStore.FileName);
        // A directory with the store file's name makes opening fail, whatever the user's file
        // permissions are.
        Directory.CreateDirectory(file);
        Assert.Equal(3, Run("--headless", "--frames", "1", "--scene", scene, "--data-dir", _dir, "--connectivity-url", "http://127.0.0.1:9/generate_204"));
        Assert.Contains(file, _err.ToString());
        Assert.Null(Platform.Services.Connectivity.Current); // the services were stopped again
        Assert.Contains("Cannot open the store file", File.ReadAllText(Path.Combine(_dir, "logs", "parking.log")));

        // With the obstacle removed the same directory must work; exit code 0 shows that the
        // failed start left no lock behind.
        Directory.Delete(file);
        Assert.Equal(0, Run("--headless", "--frames", "3", "--scene", scene, "--data-dir", _dir, "--log-level", "error"));
        using (PlayerStore.Open(_dir)) { } // unlocked again
    }

    [Fact]
    public void A_corrupt_store_is_kept_aside_and_the_game_starts_fresh()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, "player.db"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 });
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", _dir, "--log-level", "error"));
        // The unreadable file is renamed rather than deleted, exactly once, and the defaults
        // listed next come from a new store in its place.
        Assert.Single(Directory.GetFiles(_dir, "player.db.corrupt-*"));
        Assert.Contains("defaultValues = 1", List());
        Assert.Contains("corrupt", File.ReadAllText(Path.Combine(_dir, "logs", "parking.log")));
    }

    [Fact]
    public void Stats_file_has_the_frame_and_stage_figures()
    {
        var stats = Path.Combine(_dir, "stats.json");
        Assert.Equal(0, Run("--headless", "--frames", "200", "--data-dir", _dir, "--stats", stats, "--log-level", "error"));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        Assert.Equal(200, root.GetProperty("frames").GetInt32());
        // Timings differ from machine to machine, so only their order is checked: the median is at
        // most p99, and p99 at most p999.
        Assert.True(root.GetProperty("frameMs").GetProperty("p99").GetDouble() >= root.GetProperty("frameMs").GetProperty("median").GetDouble());
        Assert.True(root.GetProperty("frameMs").GetProperty("p999").GetDouble() >= root.GetProperty("frameMs").GetProperty("p99").GetDouble());
        Assert.True(root.GetProperty("startupMs").GetDouble() > 0);
        var longest = root.GetProperty("longestFrame");
        Assert.InRange(longest.GetProperty("frame").GetInt32(), 2, 200); // the start-up frame is not a stall
        Assert.True(longest.GetProperty("ms").GetDouble() >= root.GetProperty("frameMs").GetProperty("median").GetDouble());
        foreach (var stage in new[] { "input", "fixed", "update", "routines", "lateUpdate", "render", "endOfFrame" })
            Assert.True(root.GetProperty("stageMs").TryGetProperty(stage, out _), stage);
        // Only the presence of the figure is checked, since its value depends on the runtime and
        // the machine.
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
        Assert.True(root.GetProperty("gc").TryGetProperty("gen0", out _));
        Assert.True(root.GetProperty("peakWorkingSetMB").GetDouble() > 0);
    }
}
