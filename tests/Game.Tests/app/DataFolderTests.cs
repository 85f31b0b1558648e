namespace Game.Tests;

/// <summary>A data folder the game cannot write is a clear message and exit 2, not an unhandled exception.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_refused_with_exit_2_and_its_path()
    {
        // A file where a folder should be: refused whoever runs the game (root ignores permission bits).
        var blocker = Path.Combine(_dir, "taken");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");
        var stderr = new StringWriter();

        var code = global::App.Program.Run(["--headless", "--frames", "2", "--data-dir", data], new StringWriter(), stderr);

        Assert.Equal(2, code);
        var message = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(data, message);
        Assert.Contains("cannot be written", message);
        Assert.DoesNotContain("   at ", message);
    }
}
