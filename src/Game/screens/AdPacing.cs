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
    // Kept, so a result panel or a pause starts its banner without allocating.
    private readonly BannerAfter _resultBannerBody = new();
    private readonly BannerAfter _pauseBannerBody = new();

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
    public void StartResultBanner() => ui.StartRoutine(_resultBannerBody.After(_bannerWait));

    /// <summary>The same after the pause panel, in real seconds (game time stands still).</summary>
    public void StartPauseBanner() => _pauseBanner = ui.StartRoutine(_pauseBannerBody.After(_pauseBannerWait));

    /// <summary>A banner still waiting for the pause panel must not turn up in the middle of play.</summary>
    public void StopPauseBanner()
    {
        ui.StopRoutine(_pauseBanner);
        _pauseBanner = null;
    }

    /// <summary>Waits, then swaps the standard banner for the corner rectangle.</summary>
    private sealed class BannerAfter : RestartableRoutine
    {
        private object? _wait;

        public BannerAfter After(object wait)
        {
            _wait = wait;
            return this;
        }

        protected override bool Resume()
        {
            if (Step == 0) return Wait(_wait, 1);
            var ads = AdsManager.Instance;
            if (ads == null) return false;
            ads.HideBanner();
            ads.ShowRectBannerBottomLeftCorner();
            return false;
        }
    }
}
