/*
 * Runs PrefsTool.Run in process against a seeded store in a temporary directory and checks the
 * exit code, both output streams and what the store holds afterwards. The constructor seeds the
 * store and closes it again, because the tool opens the same directory itself and refuses one that
 * is held open. xUnit builds a new instance for each case, so a change made by one row never
 * reaches the next.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PrefsToolTests : IDisposable
{
    private readonly TempDir _dir = new();

    public PrefsToolTests()
    {
        using var player = PlayerStore.Open(_dir.Path);
        player.Store.SetInt("coins", 120);
        player.Store.SetString("store_url", "null");
        player.Store.SetInt("ModeKey", 3);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Listed in ordinal key order, not insertion order: the capital M of ModeKey sorts before the
    /// lower-case keys.
    /// </summary>
    private const string Seeded = "ModeKey = 3\ncoins = 120\nstore_url = null\n";

    /// <summary>
    /// Exit code 1 means the key is absent; 2 means the request cannot be used: a missing key or
    /// value, an unknown verb, or a value that is no int, such as 2147483648, one past
    /// int.MaxValue. With --text the same "lots" is stored, and control characters are listed as
    /// escapes, so an entry stays on one line.
    /// </summary>
    [Theory]
    // verb, key, value, --text, exit code, stdout, list afterwards
    [InlineData("list", null, null, false, 0, Seeded, Seeded)]
    [InlineData("get", "coins", null, false, 0, "120\n", Seeded)]
    [InlineData("get", "store_url", null, false, 0, "null\n", Seeded)]
    [InlineData("get", "music", null, false, 1, "", Seeded)]
    [InlineData("get", null, null, false, 2, "", Seeded)]
    [InlineData("set", "coins", "-5", false, 0, "", "ModeKey = 3\ncoins = -5\nstore_url = null\n")]
    [InlineData("set", "music", "1", false, 0, "", "ModeKey = 3\ncoins = 120\nmusic = 1\nstore_url = null\n")]
    [InlineData("set", "coins", "lots", false, 2, "", Seeded)]
    [InlineData("set", "coins", "2147483648", false, 2, "", Seeded)]
    [InlineData("set", "coins", null, false, 2, "", Seeded)]
    [InlineData("set", "coins", "lots", true, 0, "", "ModeKey = 3\ncoins = lots\nstore_url = null\n")]
    [InlineData("set", "a", "x\n\u001b[2J", true, 0, "", "ModeKey = 3\na = x\\u000A\\u001B[2J\ncoins = 120\nstore_url = null\n")]
    [InlineData("delete", "coins", null, false, 0, "", "ModeKey = 3\nstore_url = null\n")]
    [InlineData("delete", "music", null, false, 1, "", Seeded)]
    [InlineData("rename", "coins", null, false, 2, "", Seeded)]
    public void Verbs(string verb, string? key, string? value, bool asText, int exitCode, string stdout, string listAfter)
    {
        var (code, output, error) = Run(verb, key, value, asText);

        Assert.Equal(exitCode, code);
        Assert.Equal(stdout, output);
        Assert.Equal(exitCode != 0, error.Length > 0);
        // This second run reopens the store, so it shows what was really saved and that a refused
        // verb changed nothing.
        Assert.Equal(listAfter, Run("list", null, null, false).Output);
    }

    [Fact]
    public void RefusesWhileTheGameHoldsTheDataDirectory()
    {
        using var game = PlayerStore.Open(_dir.Path);

        var (code, _, error) = Run("set", "coins", "1", false);

        Assert.Equal(PrefsTool.ExitStoreUnavailable, code);
        Assert.Contains("Another copy of the game is using the data directory", error);
        Assert.Equal(120, game.Store.GetInt("coins"));
    }

    [Theory]
    [InlineData("set", "coins", "1")]
    [InlineData("delete", "coins", null)]
    public void A_change_the_disk_refuses_is_an_error_not_a_success(string verb, string key, string? value)
    {
        var file = Path.Combine(_dir.Path, PlayerStore.FileName);
        FailingSaves.Install(file);
        FailingSaves.Set(file, failing: true);

        var (code, _, error) = Run(verb, key, value, false);

        Assert.Equal(PrefsTool.ExitStoreUnavailable, code);
        Assert.Contains("could not save the store file", error);
        // The old row must survive both the refused update and the refused delete.
        Assert.Equal(120, RawDb.Rows(file)["coins"]);
    }

    private (int Code, string Output, string Error) Run(string verb, string? key, string? value, bool asText)
    {
        // A fixed newline makes the expected strings match on Windows too.
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        var code = PrefsTool.Run(verb, key, value, asText, _dir.Path, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
