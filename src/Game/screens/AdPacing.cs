using System.Collections;

/// <summary>
/// When the gameplay screen asks for advertisements: the standard banner during play, the interstitial
/// after a completed level once the remote settings allow it, and the corner rectangle banner a while
/// after a result or pause panel. Every step is skipped when no orchestrator exists.
/// </summary>
public sealed class AdPacing(UIManager ui)
{
    private readonly WaitForSeconds _bannerWait = new(UIManager.LargeBannerDelay);
    // The pause stops game time, so the pause panel's rectangle banner counts real seconds.
    private readonly WaitForSecondsRealtime _pauseBannerWait = new(UIManager.LargeBannerDelay);
    private Routine? _pauseBanner;

    /// <summary>Back to play: the corner rectangle goes, the standard banner comes.</summary>
    public static void ShowPlayBanners()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.HideLargeRectBannerLeftCorner();
        ads.ShowBanner();
    }

    /// <summary>A completed level is followed by an interstitial beyond the remotely set level (modes 2 and 3).</summary>
    public static void AfterComplete(int mode)
    {
        var data = CloudrigManager.Instance?.CloudrigData;
        if (data != null && data.isDataFetched && UIManager.CurrentLevelNumber > data.ShowAdAfterLevel && mode is 2 or 3)
            AdsManager.Instance?.ShowInterstitialAd();
    }

    /// <summary>The corner rectangle banner <see cref="UIManager.LargeBannerDelay"/> game seconds after a result panel.</summary>
    public void StartResultBanner() => ui.StartRoutine(ShowLargeBannerWithDelay(_bannerWait));

    /// <summary>The same after the pause panel, in real seconds (game time stands still).</summary>
    public void StartPauseBanner() => _pauseBanner = ui.StartRoutine(ShowLargeBannerWithDelay(_pauseBannerWait));

    /// <summary>A banner still waiting for the pause panel must not turn up in the middle of play.</summary>
    public void StopPauseBanner()
    {
        ui.StopRoutine(_pauseBanner);
        _pauseBanner = null;
    }

    private static IEnumerator ShowLargeBannerWithDelay(object wait)
    {
        yield return wait;
        var ads = AdsManager.Instance;
        if (ads == null) yield break;
        ads.HideBanner();
        ads.ShowRectBannerBottomLeftCorner();
    }
}
