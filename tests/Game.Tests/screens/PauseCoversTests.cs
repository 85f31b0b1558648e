/*
 * Checks that the gameplay panels do not collide on screen. One test pauses with hints showing,
 * lists what is still drawn outside the pause panel, and resumes. The others set a window size,
 * start the level so that it is laid out at that size, and compare window rectangles. The screen
 * size is shared state, so those tests put 1920 by 1080 back in a finally block, after the game
 * inside the try block has been disposed.
 */
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>What the pause panel and the parked notice share the screen with.</summary>
public class PauseCoversTests
{
    /// <summary>Graphics of the panels canvas drawn while paused that are not the pause panel's own.</summary>
    private static List<string> DrawnBesidesPause(Gameplay g)
    {
        var canvas = g.Ui.pauseUI!.Transform.Parent!;
        var graphics = canvas.GameObject.GetComponentsInChildren<Graphic>(false);
        var others = new List<string>();
        foreach (var graphic in graphics)
        {
            // An active graphic can still be invisible, through its canvas group or its own
            // colour, and only what the player could see counts.
            if (!graphic.IsActiveAndEnabled || CanvasGroup.AlphaOf(graphic.GameObject) <= 0f || graphic.Color.A <= 0f) continue;
            var underPause = false;
            // The walk starts at the graphic's own transform, so a graphic on the pause panel
            // itself also counts as the panel's.
            for (var t = graphic.Transform; t != null && !underPause; t = t.Parent) underPause = t == g.Ui.pauseUI.Transform;
            if (!underPause) others.Add(graphic.GameObject.Name);
        }
        return others;
    }

    [Theory]
    [InlineData(3, 1)] // the race-pedal hint with its hand
    [InlineData(3, 2)] // the rain hint with its hand
    [InlineData(1, 1)] // the driving school
    public void Pause_hides_the_level_hints_and_the_parked_notice_and_resume_brings_them_back(int mode, int level)
    {
        using var g = Gameplay.Start(mode: mode, level: level);
        g.For(1);
        var notice = g.Ui.parkedNotice!;
        notice.SetActive(true);
        // Each mode and level shows different hints, so only those active before the pause are
        // expected back. The notice is switched on by hand and is therefore in the list in each
        // case.
        var shown = new List<GameObject>();
        foreach (var hint in new[] { g.Ui.RainWarningText, g.Ui.RainButton, g.Ui._handImg, g.Ui._handImgRace, notice })
            if (hint != null && hint.ActiveSelf) shown.Add(hint);

        g.Ui.PauseGame();
        // The pause panel comes after a delay, and the extra half second lets it settle before the
        // canvas is searched.
        g.Run.StepSeconds(UIManager.RevealDelay + 0.5);
        Assert.True(g.Ui.pauseUI!.ActiveSelf);
        Assert.Empty(DrawnBesidesPause(g));

        g.Ui.ResumeGame();
        g.Step();
        foreach (var hint in shown) Assert.True(hint.ActiveSelf, hint.Name + " did not come back");
    }

    /// <summary>
    /// Separation on one axis is enough, and touching edges count as apart: a box from 0 to 10 and
    /// one starting at 10 do not meet.
    /// </summary>
    private static bool Apart((float X, float Y, float Width, float Height) a, (float X, float Y, float Width, float Height) b) =>
        a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void Rain_hint_text_ends_short_of_the_rain_button(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            using var g = Gameplay.Start(mode: 3, level: 2);
            g.Run.StepSeconds(1);
            var text = g.Ui._instructionsText!.RectTransform.GetWindowRect();
            var button = g.Ui.RainButton!.GetComponent<RectTransform>()!.GetWindowRect();
            Assert.True(Apart(text, button), $"text {text} meets the button {button}");
        }
        finally
        {
            Screen.SetSize(1920, 1080);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void Parked_notice_keeps_clear_of_the_rear_view_caption(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            using var g = Gameplay.Start(mode: 3, level: 3);
            // Both are switched on directly, so they share the screen without the car having to
            // park or reverse.
            g.Ui.reverseUI!.SetActive(true);
            g.Ui.parkedNotice!.SetActive(true);
            g.Run.StepSeconds(1);
            var caption = g.Ui.reverseUI.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "Caption").GetWindowRect();
            var notice = g.Ui.parkedNotice.GetComponent<RectTransform>()!.GetWindowRect();
            // Stricter than Apart: the two must be separated vertically, and lying side by side at
            // the same height fails.
            var apart = notice.Y >= caption.Y + caption.Height || caption.Y >= notice.Y + notice.Height;
            Assert.True(apart, $"notice {notice} meets the caption {caption}");
        }
        finally
        {
            Screen.SetSize(1920, 1080);
        }
    }
}
