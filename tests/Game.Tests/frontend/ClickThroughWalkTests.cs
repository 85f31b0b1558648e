using Platform.Hosting;
using Platform.Ads;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.frontend;

/// <summary>
/// The first-run walks of tests/fixtures/frontend (mouse, keyboard, gamepad; recorded by
/// <see cref="tools.WalkRecordingTool"/>) played by the `parking` command itself, headless, from an empty
/// data folder: they close every advertisement themselves, as in a window. The store afterwards holds
/// the finished driving school, level 1's three stars, the Saloon bought with exactly the coins earned
/// and chosen, and the changed throttle setting; a restart on that folder finds all of it again.
/// </summary>
public sealed class ClickThroughWalkTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-walk-" + Guid.NewGuid().ToString("N"));

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "frontend", name);

    /// <summary>The presses every walk makes, in this order, as the game logs them.</summary>
    private static readonly string[] Presses =
    {
        "PlayButton", "NextButton", "ModeButton3", "level_1", "NextButton", "RainButton", "HomeButton", "PlayButton", "ModeButton3", "level_2",
        "NextCar", "BuyButton", "BuyButton", "OKButton", "PlayButton", "RainButton", "HomeButton", "SettingsButton", "Next", "CloseButton",
    };

    [Theory]
    [InlineData("click-through.jsonl")]
    [InlineData("click-through-keyboard.jsonl")]
    [InlineData("click-through-gamepad.jsonl")]
    public void The_walk_plays_from_an_empty_folder_to_a_bought_car_and_a_changed_setting_and_all_of_it_survives_a_restart(string script)
    {
        var events = InputScriptReader.ReadFile(Fixture(script), out var header);
        Assert.True(header.ClosesAds);
        var data = Path.Combine(_dir, "data");
        var seconds = (events[^1].Time + 2).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        var code = global::App.Program.Run(["--headless", "--input", Fixture(script), "--seconds", seconds, "--data-dir", data], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);

        var log = File.ReadAllText(Path.Combine(data, "logs", "parking.log"));
        var at = 0;
        foreach (var press in Presses)
        {
            var next = log.IndexOf("Button " + press + " pressed", at, StringComparison.Ordinal);
            Assert.True(next >= 0, "no press of " + press + " after log offset " + at);
            at = next + 1;
        }

        using (var store = PlayerStore.Open(data))
        {
            var s = store.Store;
            AssertWalked(s);

            // A restart on the same folder: the menu as the next run builds it from the stored progress.
            using var again = new WalkRestart(s);
            again.AssertWalkKept(saloonChosen: true);
        }
    }

    /// <summary>The store at the end of a walk: the school done, level 1's stars, the Saloon bought with every coin and chosen, the throttle changed.</summary>
    internal static void AssertWalked(IKeyValueStore s)
    {
        Assert.Equal(1, s.GetInt(StoredKeys.TutorialMode));
        Assert.Equal(3, s.GetInt(StoredKeys.StarsLevelPrefix + "modern_1"));
        Assert.Equal(1, s.GetInt("Car_Saloon"));
        Assert.Equal(0, s.GetInt(StoredKeys.Coins, -1));
        Assert.Equal(1, s.GetInt(StoredKeys.CarIndex));
        Assert.Equal(2, s.GetInt(StoredKeys.ThrottleType));
    }

    public override void Dispose()
    {
        base.Dispose();
        // The run leaves its network to the script; later tests get one that watches ads to the end.
        AdNetwork.Reset();
        Screen.SetSize(1920, 1080);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
