/*
 * Checks when the app-open controller shows an ad on a return to the foreground: not 3 s after a
 * close, not while one is open, not with nothing held and not once the ad is four hours old.
 * Cooldown and expiry follow the controller's Clock, which the tests point at _now, whereas
 * loading and the close delay follow stepped frames. A test must therefore move both kinds of time
 * itself.
 */
using Game.Tests.Services;
using Platform.Ads;

namespace Game.Tests.Ads;

public sealed class AppOpenAdControllerTests : ServicesTestBase
{
    private DateTime _now = new(2025, 3, 1, 9, 0, 0);

    public AppOpenAdControllerTests()
        : base(new AdNetworkProfile { LoadLatencyMin = 0.1, LoadLatencyMax = 0.1 })
    {
    }

    private AppOpenAdController LoadedController()
    {
        var controller = Run.Build(() => new GameObject("AppOpen").AddComponent<AppOpenAdController>());
        // Set before the load, so that the ad's age is counted from _now.
        controller.Clock = () => _now;
        controller.LoadAppOpenAd();
        Assert.True(StepUntil(() => controller.AppOpenAd != null));
        return controller;
    }

    private void Foreground()
    {
        // Going to the background first makes the second call a real change of state.
        AppStateEventNotifier.SetForeground(false);
        AppStateEventNotifier.SetForeground(true);
        Run.Step(2);
    }

    [Fact]
    public void Returning_3_s_after_a_close_shows_nothing_and_reports_the_cooldown()
    {
        var controller = LoadedController();
        Foreground();
        Assert.NotNull(Network.Showing);
        Run.StepSeconds(3.2); // past the close button delay
        Assert.True(Network.Showing.Close());
        Run.Step(2);
        Assert.False(controller.IsShowingAd);
        Assert.True(StepUntil(() => controller.AppOpenAd != null)); // reloaded after the close

        _now = _now.AddSeconds(3);
        Logs.Clear();
        Foreground();
        Assert.Null(Network.Showing);
        Assert.True(Logs.Contains("Cooldown not met: True"));

        // Now 7 s after the close on the controller's clock, and the ad shows, so the cooldown
        // ends somewhere after 3 s and by 7 s.
        _now = _now.AddSeconds(4);
        Foreground();
        Assert.NotNull(Network.Showing);
    }

    [Fact]
    public void Returning_while_one_is_open_reports_the_showing_flag()
    {
        var controller = LoadedController();
        Foreground();
        Assert.True(controller.IsShowingAd);
        Logs.Clear();
        Foreground();
        Assert.True(Logs.Contains("AppOpenAdController: Ad not shown. IsAdAvailable: False, _isShowingAd: True"));
    }

    [Fact]
    public void Returning_with_nothing_held_reports_null_and_an_empty_can_show_answer()
    {
        Run.Build(() => new GameObject("AppOpen").AddComponent<AppOpenAdController>()).Clock = () => _now;
        Foreground();
        Assert.True(Logs.Contains("_appOpenAd is null: True, CanShowAd: , Expired: True"));
    }

    [Fact]
    public void An_ad_loaded_at_9_is_not_shown_at_13()
    {
        var controller = LoadedController();
        _now = new DateTime(2025, 3, 1, 13, 0, 0);
        Assert.False(controller.IsAdAvailable);
        Foreground();
        Assert.Null(Network.Showing);
        Assert.True(Logs.Contains("Expired: True"));
        // One second short of four hours the same ad is available again: age is worked out on each
        // query, and exactly four hours already counts as expired.
        _now = new DateTime(2025, 3, 1, 12, 59, 59);
        Assert.True(controller.IsAdAvailable);
    }
}
