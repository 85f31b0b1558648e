/*
 * Exercises the simulated ad network through the same static Load and Show calls a game makes.
 * Start installs a network with a chosen profile and hooks it to the scene's engine; after that,
 * latencies, countdowns and callbacks advance only as the test steps frames. Handlers write to
 * captured locals, which the test reads after stepping. Placement and profile parsing are checked
 * directly, with no network started.
 */
using System.Text.Json;
using Platform.Ads;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private readonly SceneRunner _run = new();
    private AdNetwork _network = null!;

    /// <summary>
    /// Call this before any load, because the static ad calls go to the network that Reset
    /// installs. The headless viewer replaces an on-screen one, so tests close ads through Showing.
    /// </summary>
    private void Start(AdNetworkProfile profile)
    {
        _network = AdNetwork.Reset(profile);
        _network.Viewer = HeadlessViewer.None;
        AdNetworkSystem.EnsureOn(_run.Engine);
    }

    public void Dispose()
    {
        // The network is still null in tests that never call Start, such as the banner and parsing
        // ones.
        _network?.Dispose();
        _run.Dispose();
        // The screen size is process-wide and the banner cases change it, so it is put back for
        // later tests.
        Screen.SetSize(1920, 1080);
    }

    [Fact]
    public void A_load_finishes_after_its_latency_on_the_sdk_thread()
    {
        // Equal bounds leave nothing to chance, so the load is due at exactly 0.5 s.
        Start(new AdNetworkProfile { LoadLatencyMin = 0.5, LoadLatencyMax = 0.5 });
        InterstitialAd? loaded = null;
        var thread = 0;
        var frame = -1;
        InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (ad, _) =>
        {
            loaded = ad;
            thread = Environment.CurrentManagedThreadId;
            frame = _run.Engine.Clock.FrameCount;
        });
        _run.Step(29);
        Assert.Null(loaded);
        _run.Step(2);
        Assert.NotNull(loaded);
        Assert.Equal(_network.CallbackThreadId, thread);
        Assert.Equal(29, frame); // the 30th frame: the first whose clock reads 0.5 s
    }

    [Fact]
    public void Offline_and_unfilled_loads_fail_with_the_profile_texts()
    {
        // A fill rate of 0 makes the load fail, and a single text makes the message predictable.
        Start(new AdNetworkProfile { FillRate = 0, FailureTexts = new[] { "Nothing today." }, LoadLatencyMin = 0, LoadLatencyMax = 0 });
        LoadAdError? error = null;
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (_, e) => error = e);
        _run.Step(2);
        Assert.Equal("Nothing today.", error!.GetMessage());
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        // The close button comes at 1 s and the reward at 3 s, which leaves a window where the ad
        // can be closed unpaid.
        Start(new AdNetworkProfile { LoadLatencyMin = 0, LoadLatencyMax = 0, CloseButtonDelay = 1, RewardedDuration = 3 });
        RewardedAd? first = null, second = null;
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (ad, _) => first = ad);
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (ad, _) => second = ad);
        _run.Step(2);
        var rewards = 0;
        var closed = 0;
        first!.OnAdFullScreenContentClosed += () => closed++;
        first.Show(_ => rewards++);
        _run.StepSeconds(1.5);
        var showing = _network.Showing!;
        // 1.5 s of the 3 s remain, and the countdown rounds up to 2.
        Assert.Equal(2, showing.CountdownSeconds);
        Assert.Equal("Skip (no reward)", showing.CloseLabel);
        Assert.True(showing.Close());
        _run.Step(2);
        Assert.Equal(0, rewards);
        Assert.Equal(1, closed);
        Assert.True(showing.RewardForfeited);
        // An ad can be shown once only, which is why the second one was loaded up front.
        Assert.False(first.CanShowAd());

        second!.Show(_ => rewards++);
        _run.StepSeconds(3.1);
        Assert.True(_network.Showing!.RewardEarned);
        _network.Showing.Close();
        // Rewards are counted after the close and two more frames, so the callbacks have been
        // delivered by then.
        _run.Step(2);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_close_button_waits_for_its_delay()
    {
        Start(new AdNetworkProfile { LoadLatencyMin = 0, LoadLatencyMax = 0, CloseButtonDelay = 2 });
        InterstitialAd? ad = null;
        InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (a, _) => ad = a);
        _run.Step(2);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add("paid " + v.CurrencyCode);
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show();
        _run.StepSeconds(1);
        // At 1 s of the 2 s delay Close is refused and the ad goes on blocking input; at 2.1 s it
        // is accepted.
        Assert.False(_network.Showing!.Close());
        Assert.True(_network.BlocksInput);
        _run.StepSeconds(1.1);
        Assert.True(_network.Showing!.Close());
        _run.Step();
        Assert.Equal(new[] { "opened", "impression", "paid USD", "closed" }, events);
        Assert.False(_network.BlocksInput);
    }

    [Theory]
    [InlineData(1280, 720, 320, 50)]
    [InlineData(2560, 1080, 480, 75)]
    [InlineData(3840, 2160, 960, 150)]
    public void Banners_scale_from_dp_to_the_window(int width, int height, float bannerWidth, float bannerHeight)
    {
        // The scale is the window height over 720: 2560 x 1080 gives 1.5, so 320 x 50 becomes 480
        // x 75. That wide case would give 2 if the width were used.
        Screen.SetSize(width, height);
        var rect = AdScreen.Place(AdSize.Banner, AdPosition.TopRight);
        Assert.Equal(bannerWidth, rect.Width, 3);
        Assert.Equal(bannerHeight, rect.Height, 3);
        Assert.Equal(width - bannerWidth, rect.X, 3);
        Assert.Equal(0, rect.Y, 3);
        var adaptive = AdScreen.Place(AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        Assert.Equal(width, adaptive.Width, 3);
        // Y is measured from the top, so a bottom banner's lower edge equals the window height.
        Assert.Equal(height, adaptive.Y + adaptive.Height, 3);
        var rectangle = AdScreen.Place(AdSize.MediumRectangle, AdPosition.BottomLeft);
        Assert.Equal(0, rectangle.X, 3);
        Assert.Equal(250 * height / 720f, rectangle.Height, 3);
    }

    [Fact]
    public void Profiles_refuse_unknown_keys_and_bad_values()
    {
        // Keys are case-sensitive, so "fillrate" is refused; so are a rate above 1 and a minimum
        // latency above the maximum.
        var profile = AdNetworkProfile.Parse(JsonDocument.Parse("{\"fillRate\": 0.5, \"offline\": true, \"failureTexts\": [\"x\"]}").RootElement);
        Assert.Equal(0.5, profile.FillRate);
        Assert.True(profile.Offline);
        Assert.Throws<FormatException>(() => AdNetworkProfile.Parse(JsonDocument.Parse("{\"fillrate\": 0.5}").RootElement));
        Assert.Throws<FormatException>(() => AdNetworkProfile.Parse(JsonDocument.Parse("{\"fillRate\": 2}").RootElement));
        Assert.Throws<FormatException>(() => AdNetworkProfile.Parse(JsonDocument.Parse("{\"loadLatencyMin\": 3, \"loadLatencyMax\": 1}").RootElement));
    }

    [Fact]
    public void The_same_profile_and_calls_give_the_same_results()
    {
        // Each call builds its own scene and network, so the two runs share only the profile and
        // its seed. Recording the frame along with the outcome compares latencies as well as
        // fills.
        static string Outcomes()
        {
            using var run = new SceneRunner();
            using var network = AdNetwork.Reset(new AdNetworkProfile { FillRate = 0.5, LoadLatencyMin = 0.1, LoadLatencyMax = 2, Seed = 7 });
            AdNetworkSystem.EnsureOn(run.Engine);
            var results = new List<string>();
            for (var i = 0; i < 20; i++)
                InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (ad, e) => results.Add((ad != null ? "ad@" : "error@") + run.Engine.Clock.FrameCount));
            // 150 frames are 2.5 s, longer than the 2 s maximum latency, so all 20 loads finish.
            run.Step(150);
            return string.Join(",", results);
        }
        var first = Outcomes();
        // Both outcomes must occur, or equal strings would say little about the random draws.
        Assert.Contains("error@", first);
        Assert.Contains("ad@", first);
        Assert.Equal(20, first.Split(',').Length);
        Assert.Equal(first, Outcomes());
    }
}
