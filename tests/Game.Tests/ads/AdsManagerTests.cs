/*
 * Builds the ads manager through the services builder over a simulated network and checks
 * interstitials, rewarded ads and banners by stepping simulated time. AdsManagerTestBase does the
 * set-up and exposes the manager with its loading overlay, while the derived classes choose a
 * network: offline, or slow with 1.2 s loads. Most tests first step past SDK initialisation,
 * because nothing can be shown before it. Results are read from the overlay, the ad the network is
 * showing and the captured log.
 */
using Game.Tests.Services;
using Platform.Ads;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>The orchestrator built as scene 0 builds it, over a chosen network profile.</summary>
public abstract class AdsManagerTestBase : ServicesTestBase
{
    protected AdsManagerTestBase(AdNetworkProfile profile)
        : base(profile)
    {
        // The settings go in before the build, so the services find them when they start.
        UseEmbedded(Settings(AllKeys));
        Run.Build(() =>
        {
            ServicesBuilder.Build();
            return 0;
        });
        Manager = AdsManager.Instance!;
        // Two frames are too few for the SDK to finish initialising, so a derived test can still
        // probe or change the manager before its banners exist.
        Run.Step(2);
    }

    protected AdsManager Manager { get; }

    protected AdLoadingScreen Overlay => Manager._adLoadingScrn!;
}

public sealed class OfflineAdsTests : AdsManagerTestBase
{
    public OfflineAdsTests()
        : base(new AdNetworkProfile { Offline = true, LoadLatencyMin = 0.5, LoadLatencyMax = 0.5 })
    {
    }

    [Fact]
    public void Interstitial_without_network_shows_5_s_of_dots_then_warns()
    {
        Run.StepSeconds(2); // initialisation and the failed preloads are over
        Manager.ShowInterstitialAd();
        Run.Step();
        Assert.True(Overlay.IsShowing);
        var texts = new List<string>();
        // Collects each new text over at most 240 frames, which is 4 s at 60 frames a second.
        // Eight texts in 4 s means a change every 0.5 s, going from three dots back to one.
        for (var i = 0; i < 4 * 60 && Overlay.IsShowing; i++)
        {
            var text = Overlay.loadingText!.Value;
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
            Run.Step();
        }
        var message = AdLoadingScreen.WaitingMessage;
        Assert.Equal(new[] { message + ".", message + "..", message + "...", message + ".", message + "..", message + "...", message + ".", message + ".." }, texts);
        Assert.True(Overlay.IsShowing);
        Assert.False(Logs.Contains("Interstitial ad not ready after timeout."));

        // The 4 s of the loop plus 1.05 s end just past the 5 s wait, so the overlay is gone and
        // the warning has been logged once.
        Run.StepSeconds(1.05);
        Assert.False(Overlay.IsShowing);
        Assert.True(Logs.Contains("Interstitial ad failed to load: Network error: no connection."));
        Assert.Equal(1, CountLines("Interstitial ad not ready after timeout."));
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void Adapters_report_not_ready_and_the_rewarded_call_answers_false()
    {
        Run.StepSeconds(1);
        Assert.True(Logs.Contains("Adapter: HouseAds.BannerAdapter not ready."));
        // Starts as null, which Assert.False rejects, so the check also proves that the callback
        // ran before the call returned.
        bool? answer = null;
        Manager.ShowRewardedAd(r => answer = r);
        Assert.False(answer);
        Assert.True(Logs.Contains("Rewarded ad is not ready."));
    }
}

public sealed class SlowNetworkAdsTests : AdsManagerTestBase
{
    public SlowNetworkAdsTests()
        : base(new AdNetworkProfile { LoadLatencyMin = 1.2, LoadLatencyMax = 1.2, CloseButtonDelay = 3, RewardedDuration = 5 })
    {
    }

    [Fact]
    public void An_interstitial_that_loads_after_1_2_s_hides_the_overlay_and_shows()
    {
        Run.StepSeconds(3);
        Manager.ShowInterstitialAd();
        var frames = 0;
        // The frame cap ends the loop if the overlay never hides; the range check below then fails
        // instead of the test hanging.
        while (Overlay.IsShowing && frames < 400)
        {
            Run.Step();
            frames++;
        }
        // The wait lasts the full 1.2 s latency, give or take two frames, although 3 s had passed
        // before the call: the show starts its own load.
        Assert.InRange(frames * Run.FrameTime, 1.2, 1.2 + 2 * Run.FrameTime);
        Assert.True(Logs.Contains("Interstitial ad loaded."));
        Assert.True(Logs.Contains("Showing interstitial ad."));
        Assert.NotNull(Network.Showing);
        Assert.Equal(AdFormat.Interstitial, Network.Showing!.Format);

        // Drawn over the game; the close button comes after its delay.
        var views = Run.Engine.FindObjectOfType<AdViews>()!;
        Run.Step();
        Assert.True(views.FullScreenVisible);
        Assert.False(views.CloseButton.GameObject.ActiveSelf);
        var card = views.Card.RectTransform.GetWindowRect();
        // A centred card has equal margins, so the free width is twice its left edge: a card 800
        // wide in a 1920 window sits at 560, and 1920 - 800 = 2 × 560.
        Assert.Equal(Screen.Width - card.Width, 2 * card.X, 1);   // centred, not pinned to the corner
        Assert.Equal(Screen.Height - card.Height, 2 * card.Y, 1);
        Run.StepSeconds(3.1);
        Assert.True(views.CloseButton.GameObject.ActiveSelf);
        views.CloseButton.OnClick.Invoke();
        Run.Step(2);
        Assert.False(views.FullScreenVisible);
        Assert.True(Logs.Contains("Interstitial ad full screen content closed."));
    }

    [Fact]
    public void The_rewarded_callback_gets_true_once_when_watched_to_the_end()
    {
        Run.StepSeconds(3);
        Manager.ShowRewardedAdWithLoadingScreen();
        Run.StepSeconds(1.5);
        Assert.False(Network.Showing!.Close()); // no close button yet
        // With a 1.2 s load, the ad has been up for about 0.3 s at the first close and about 6.3 s
        // at the second, past both the 3 s close delay and the 5 s reward.
        Run.StepSeconds(6);
        Assert.True(Network.Showing!.Close());
        Run.StepSeconds(1.5); // closed: the controller reloads and holds a fresh one

        // A list rather than a flag, so that a second callback would show up as an extra entry.
        var answers = new List<bool>();
        Manager.ShowRewardedAd(answers.Add);
        Run.StepSeconds(6);
        Assert.True(Network.Showing!.RewardEarned);
        Network.Showing.Close();
        Run.StepSeconds(2);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_loads_one_new_ad()
    {
        Run.StepSeconds(3);
        Manager.ShowRewardedAdWithLoadingScreen();
        Run.StepSeconds(1.5);
        Run.StepSeconds(6);
        Network.Showing!.Close();
        // The first ad is watched and closed only to make the controller load another; 1.5 s
        // covers that 1.2 s load.
        Run.StepSeconds(1.5);

        var answers = new List<bool>();
        Manager.ShowRewardedAd(answers.Add);
        Run.StepSeconds(3.5); // past the close delay, before the 5 s reward
        // Cleared right before the close, so the counts of 1 below cover the reload alone and not
        // the earlier loads.
        Logs.Clear();
        Assert.True(Network.Showing!.Close());
        Assert.True(Network.Showing == null);
        Run.StepSeconds(2);
        Assert.Empty(answers);
        Assert.Equal(1, CountLines("Loading the rewarded ad."));
        Assert.Equal(1, CountLines("Rewarded ad loaded with response"));
    }

    [Fact]
    public void Banners_exist_only_after_initialisation_and_a_second_manager_changes_nothing()
    {
        Assert.Null(Manager.MainBannerView);
        Manager.ShowBanner(); // before initialisation: nothing to show
        Run.StepSeconds(3);
        var banner = Manager.MainBannerView!;
        Assert.True(banner.IsVisible);
        // The settings arrived before the SDK finished initialising: BannerAdPosition 4, BannerRectAdPosition 3.
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.True(banner.Size.IsAnchoredAdaptive);
        Assert.Equal(AdPosition.BottomLeft, Manager._rectBannerAd!.RectBannerView!.Position);
        Assert.False(Manager._rectBannerAd.RectBannerView.IsVisible);
        // The static Instance already holds the first manager, so the newcomer is destroyed within
        // a frame and Instance stays as it was.
        var second = Run.Build(() => new GameObject("AdsManager2").AddComponent<AdsManager>());
        Run.Step();
        Assert.Same(Manager, AdsManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
