using Platform.Ads;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>The game's buttons stay clear of the banners in the real gameplay scene with the ads orchestrator running.</summary>
public sealed class BannerClearanceTests : Game.Tests.Services.ServicesTestBase
{
    [Theory]
    [InlineData(1280, 720, 1, 1)] // the default remote settings
    [InlineData(2560, 1080, 1, 1)]
    [InlineData(3840, 2160, 1, 1)]
    [InlineData(1280, 720, 0, 0)] // full-width banner at the top, rectangle at the top
    [InlineData(1280, 720, 3, 2)]
    [InlineData(1280, 720, 4, 3)] // full-width banner at the bottom, rectangle bottom left
    [InlineData(2560, 1080, 5, 5)]
    [InlineData(1280, 720, 7, 4)]
    public void Hud_and_complete_panel_buttons_are_never_under_a_visible_banner(int width, int height, int bannerPosition, int rectPosition)
    {
        Screen.SetSize(width, height);
        try
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            UseEmbedded(Settings([.. AllKeys, ("BannerAdPosition", bannerPosition.ToString(inv)), ("BannerRectAdPosition", rectPosition.ToString(inv))]));
            // The services come first, as at start-up, so the settings arrive before the banners are made.
            Run.Build(() =>
            {
                ServicesBuilder.Build();
                return 0;
            });
            Assert.True(StepUntil(() => AdsManager.Instance?.MainBannerView?.IsVisible == true));
            var ads = AdsManager.Instance!;
            Assert.Equal(AdsManager.MainBannerPlacement(bannerPosition).Position, ads.MainBannerView!.Position);
            Assert.Equal(NewLargeBannerAd.RectPosition(rectPosition), ads._rectBannerAd!.RectBannerView!.Position);
            var ui = OpenLevel(ads);
            Assert.True(ui.playUI!.ActiveInHierarchy);
            AssertClear(Named(ui.playUI, "PauseButton"));
            AssertClear(Named(ui.playUI, "CameraButton"));

            ui.ShowComplete(3);
            Run.StepSeconds(UIManager.RevealDelay + 0.2);
            Assert.True(ui.completeUI!.ActiveInHierarchy);
            Assert.True(StepUntil(() => ads._rectBannerAd?.RectBannerView?.IsVisible == true));
            Run.StepSeconds(0.5);
            foreach (var name in new[] { "NextButton", "HomeButton", "RestartButton" })
                AssertClear(Named(ui.completeUI, name));
        }
        finally
        {
            Screen.SetSize(1920, 1080);
        }
    }

    [Fact]
    public void The_pause_panel_rectangle_banner_comes_while_paused_and_never_after_the_resume()
    {
        UseEmbedded(Settings(AllKeys));
        Run.Build(() =>
        {
            ServicesBuilder.Build();
            return 0;
        });
        Assert.True(StepUntil(() => AdsManager.Instance?.MainBannerView?.IsVisible == true));
        var ads = AdsManager.Instance!;
        var ui = OpenLevel(ads);
        bool RectShown() => ads._rectBannerAd?.RectBannerView?.IsVisible == true;

        // Game time stands still while paused: the banner still comes, on the real clock.
        ui.PauseGame();
        Run.StepSeconds(UIManager.RevealDelay + UIManager.LargeBannerDelay + 0.5);
        Assert.True(ui.IsPaused);
        Assert.True(RectShown(), "no rectangle banner on the pause panel");
        ui.ResumeGame();
        Run.Step();
        Assert.False(RectShown());

        // Resumed while its wait is still running: it never shows during play.
        ui.PauseGame();
        Run.StepSeconds(UIManager.RevealDelay + 0.5);
        ui.ResumeGame();
        Run.StepSeconds(UIManager.LargeBannerDelay + 1);
        Assert.True(ui.IsPlaying);
        Assert.False(RectShown(), "the pause panel's rectangle banner showed up during play");
    }

    /// <summary>Numbered level 3 loaded under the running orchestrator, its banner up.</summary>
    private UIManager OpenLevel(AdsManager ads)
    {
        SceneBuilders.Register(Run.Engine);
        Prefs.SetInt("ModeKey", 3);
        LevelsManager.levelNumber = 3;
        Run.Engine.Scenes.LoadNow(SceneBuilders.Gameplay);
        ads.ShowBanner();
        Run.Step(2);
        return UIManager.Instance!;
    }

    private static Button Named(GameObject root, string name)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(true))
            if (button.GameObject.Name == name) return button;
        throw new InvalidOperationException("no " + name + " under " + root.Name);
    }

    /// <summary>The button is shown whole inside the window and no visible banner overlaps it.</summary>
    private void AssertClear(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not shown");
        var (x, y, w, h) = button.GetComponent<RectTransform>()!.GetWindowRect();
        Assert.True(x >= -0.5f && y >= -0.5f && x + w <= Screen.Width + 0.5f && y + h <= Screen.Height + 0.5f,
            $"{button.GameObject.Name} at ({x:0}, {y:0}, {w:0}, {h:0}) leaves the {Screen.Width}×{Screen.Height} window");
        var banners = new List<BannerView>();
        Network.GetBanners(banners);
        var visible = 0;
        foreach (var banner in banners)
        {
            if (!banner.IsVisible) continue;
            visible++;
            var at = banner.PixelRect;
            var overlaps = at.X < x + w && x < at.X + at.Width && at.Y < y + h && y < at.Y + at.Height;
            Assert.False(overlaps, $"{button.GameObject.Name} at ({x:0}, {y:0}, {w:0}, {h:0}) is under the {banner.Position} banner at ({at.X:0}, {at.Y:0}, {at.Width:0}, {at.Height:0})");
        }
        Assert.True(visible > 0, "no banner is showing");
    }
}
