/*
 * Each case writes a width and height to Prefs, swaps the static Application.Display for a
 * recorder, runs DisplaySettings.ApplyStored and compares the sizes recorded. The 1600 by 2 case
 * pairs an offered width with a bad height, so checking the width alone would not pass.
 */
using Platform.Storage;

namespace Game.Tests.Frontend;

/// <summary>The stored window settings applied at start-up, from a sound store and from an edited one.</summary>
public class StoredDisplayTests : GameTestBase
{
    private sealed class RecordingDisplay : IDisplay
    {
        public readonly List<(int, int)> Sizes = new();
        public void SetWindowSize(int width, int height) => Sizes.Add((width, height));
        public void SetFullscreen(bool on) { }
        public void SetVSync(bool on) { }
    }

    [Theory]
    [InlineData(1600, 900, true)]
    [InlineData(2560, 1080, true)] // the ultrawide
    [InlineData(3840, 2160, true)]
    [InlineData(100000, 100000, false)]
    [InlineData(1, 1, false)]
    [InlineData(1600, 2, false)]
    [InlineData(-1280, -720, false)]
    public void Only_a_window_size_the_settings_offer_is_applied_from_the_store(int width, int height, bool applied)
    {
        Prefs.SetInt(StoredKeys.WindowWidth, width);
        Prefs.SetInt(StoredKeys.WindowHeight, height);
        var display = new RecordingDisplay();
        var before = Application.Display;
        Application.Display = display;
        try
        {
            DisplaySettings.ApplyStored(sizeFromCommandLine: false);
        }
        finally
        {
            // The display is process-wide, so it is put back even when ApplyStored throws.
            Application.Display = before;
        }
        // The list must hold exactly one entry, so applying the size twice would fail too.
        if (applied) Assert.Equal(new[] { (width, height) }, display.Sizes);
        else Assert.Empty(display.Sizes);
    }
}
