using Platform.Storage;

namespace Game.Tests.app;

/// <summary>
/// The window opens while the first scene is built on another thread: a window that cannot open is a
/// clear error that leaves the store saved and unlocked, and what the scene asked of the window meanwhile
/// (the stored window size) is applied once it is open.
/// </summary>
public sealed class WindowOpeningTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-opening-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [Trait("Category", "Integration")]
    [InlineData("", "no display to open it on")]
    [InlineData(":4093", "the display :4093 cannot be opened")]
    public async Task A_window_that_cannot_open_is_a_clear_error_and_the_store_is_left_saved_and_unlocked(string display, string reason)
    {
        var (code, _, errors) = await GameProcess.Run(["--scene", "2", "--mode", "3", "--level", "1", "--frames", "3", "--data-dir", _dir],
            TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = display });
        Assert.Equal(2, code);
        Assert.Contains("parking: the game window cannot be opened: " + reason, errors);
        Assert.DoesNotContain("   at ", errors); // no stack trace

        // The store was closed properly: the next start gets the lock and reads what the first one saved.
        var (again, _, againErrors) = await GameProcess.Run(["--headless", "--scene", "1", "--frames", "2", "--data-dir", _dir], TimeSpan.FromSeconds(60));
        Assert.True(again == 0, againErrors);
        using var store = SqliteKeyValueStore.Open(Path.Combine(_dir, "player.db"));
        Assert.NotEmpty(store.Entries());
    }

    [Fact]
    [Trait("Category", "Integration")]
    public async Task A_stored_window_size_is_applied_to_the_window_opened_while_the_scene_was_built()
    {
        if (!GameProcess.HasDisplay) return; // no display: nothing to draw on
        Directory.CreateDirectory(_dir);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(_dir, "player.db")))
        {
            store.SetInt(StoredKeys.WindowWidth, 1600);
            store.SetInt(StoredKeys.WindowHeight, 900);
            store.Flush();
        }
        var shot = Path.Combine(_dir, "shot.png");
        var (code, _, errors) = await GameProcess.Run(
            ["--scene", "1", "--seconds", "0.8", "--screenshot", shot, "--at", "0.5", "--data-dir", _dir], TimeSpan.FromSeconds(60));
        Assert.True(code == 0, errors);

        var png = File.ReadAllBytes(shot);
        Assert.Equal((1600, 900), (BigEndian(png, 16), BigEndian(png, 20))); // the PNG header's width and height
    }

    private static int BigEndian(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
}
