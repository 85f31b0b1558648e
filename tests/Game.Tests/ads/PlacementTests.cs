/*
 * Checks the ad placements in GameAds and the manager's hooks: when callbacks run relative to a
 * close and reload, which ad unit test mode selects, and which analytics events are recorded. The
 * profile loads in 0.5 s, allows a close after 1 s and pays a reward after 3 s, so the tests step
 * past those times between actions. SentEvents reads the recorded event names back from the
 * services' local database.
 */
using Platform.Ads;
using Platform.Services;

namespace Game.Tests.Ads;

public sealed class PlacementTests : AdsManagerTestBase
{
    public PlacementTests()
        : base(new AdNetworkProfile { LoadLatencyMin = 0.5, LoadLatencyMax = 0.5, CloseButtonDelay = 1, RewardedDuration = 3 })
    {
    }

    private List<string> SentEvents()
    {
        var services = (LocalBackedServices)Services!;
        // Flushed before the read, so that events still waiting to be written are in the database
        // too.
        services.Flush();
        var names = new List<string>();
        foreach (var e in services.Database!.AllEvents()) names.Add(e.Name);
        return names;
    }

    [Fact]
    public void A_splash_style_show_with_nothing_held_calls_back_before_returning()
    {
        var called = 0;
        // Initialisation is not over yet, so no ad is held. No frame is stepped before the count
        // is checked, which proves the callback runs inside the call.
        GameAds.Normal.ShowSplashInterstitialAd(() => called++);
        Assert.Equal(1, called);
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void The_loading_placement_reloads_before_calling_back_and_reports_its_events()
    {
        Run.StepSeconds(2); // initialised, both preloads held
        var placement = GameAds.Loading;
        // Kept apart because the placement drops its own reference when it reloads, and the test
        // still has to see that the old ad was destroyed.
        var shown = placement._interstitialAd!;
        var order = new List<string>();
        // Looks at the field at the moment of the callback: null means the old ad is gone and its
        // replacement is still loading.
        placement.ShowSplashInterstitialAd(() => order.Add(placement._interstitialAd == null ? "callback, reload in flight" : "callback, still held"));
        Run.Step(2);
        Assert.Equal(AdFormat.Interstitial, Network.Showing!.Format);
        Run.StepSeconds(1.2);
        Logs.Clear();
        Assert.True(Network.Showing!.Close());
        Run.Step(2);

        Assert.Equal(new[] { "callback, reload in flight" }, order);
        Assert.True(shown.IsDestroyed);
        Assert.Equal(1, CountLines("Interstitial Ad full screen content closed."));
        Assert.Equal(1, CountLines("Loading the interstitial ad."));
        Run.StepSeconds(1);
        Assert.NotNull(placement._interstitialAd);
        Assert.True(placement._interstitialAd!.CanShowAd());

        var events = SentEvents();
        // One loaded event comes from the preload and one from the reload after the close, while
        // the ad was shown only once.
        Assert.Equal(2, events.FindAll(n => n == "V_140_LoadingInterstitial_ads_loaded").Count);
        Assert.Single(events, "V_140_LoadingInterstitial_ads_shown");
        Assert.Contains("V_140_SplashInterstitial_ads_loaded", events);
    }

    [Fact]
    public void A_splash_style_show_that_fails_to_open_still_calls_back_once()
    {
        Run.StepSeconds(2);
        // Occupies the screen first, so that the preloaded ad of the other placement is held but
        // fails to open. Its callback must still run, or a caller waiting on it would never
        // continue.
        GameAds.Splash.ShowSplashInterstitialAd();
        Run.Step(2);
        Assert.NotNull(Network.Showing);
        var called = 0;
        GameAds.Loading.ShowSplashInterstitialAd(() => called++); // another ad is up: this one cannot open
        Run.Step(3);
        Assert.Equal(1, called);
        Assert.True(Logs.Contains("Interstitial ad failed to open full screen content with error : "));
    }

    [Theory]
    [InlineData(false, "house-prod/main-banner")]
    [InlineData(true, TestAdUnits.Banner)]
    public void Test_mode_picks_the_test_unit_for_the_main_banner_only(bool testMode, string expected)
    {
        // The ids are changed between the build and the end of initialisation, because a banner
        // view takes its ad unit when it is created.
        Manager.bannerId = "house-prod/main-banner";
        Manager.testMode = testMode;
        Manager._rectBannerAd!.AdUnitId = "house-prod/rect-banner";
        Run.StepSeconds(1); // the SDK finishes initialising now
        Assert.Equal(expected, Manager.MainBannerView!.AdUnitId);
        Assert.Equal("house-prod/rect-banner", Manager._rectBannerAd.RectBannerView!.AdUnitId);
    }

    [Fact]
    public void The_on_demand_rewarded_path_pays_through_the_skip_level_hook_once()
    {
        Run.StepSeconds(2);
        var answers = new List<bool>();
        AdsManager.SKIPLVL_CALLBACK = answers.Add;
        Manager.ShowRewardedAdWithLoadingScreen();
        Run.StepSeconds(1);
        Assert.True(Logs.Contains("Showing rewarded ad."));
        // The ad has been up for about 0.5 s after its load, so this brings it to about 4 s, past
        // the 3 s reward.
        Run.StepSeconds(3.5);
        Assert.True(Network.Showing!.RewardEarned);
        Network.Showing.Close();
        Run.StepSeconds(1);
        Assert.Equal(new[] { true }, answers);
        Assert.True(Logs.Contains("Rewarded ad rewarded the user. Type: "));
    }

    [Fact]
    public void A_new_orchestrator_clears_the_skip_level_hook()
    {
        AdsManager.SKIPLVL_CALLBACK = _ => { };
        // The old manager has to be gone first, and the step lets the destroy take effect;
        // otherwise the new one would count as a duplicate and be destroyed itself.
        Manager.GameObject.Engine.Destroy(Manager.GameObject);
        Run.Step();
        Run.Build(() => new GameObject("AdsManager").AddComponent<AdsManager>());
        Assert.Null(AdsManager.SKIPLVL_CALLBACK);
    }

    [Fact]
    public void The_watch_button_event_goes_out_raw_once_the_initialisation_process_is_up()
    {
        Assert.True(StepUntil(() => CloudrigInitializationProcess.IsInitialized));
        Manager.WatchRewardedVideoAd();
        var events = SentEvents();
        Assert.Contains("cloudrig_initialized", events);
        Assert.Contains("watched_rewarded_ad_button", events);
        // Placement events carry the V_140_ prefix, but this one must be recorded without it.
        Assert.DoesNotContain("V_140_watched_rewarded_ad_button", events);
    }
}
