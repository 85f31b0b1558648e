/*
 * Manages one interstitial from request to disposal. LoadInterstitialAd drops the held ad and
 * requests another; OnLoaded stores it and, depending on the two constructor flags, attaches
 * logging and analytics handlers, reload handlers, both or neither. The ad is then shown either by
 * ShowInterstitialAd, which reports nothing to its caller, or by ShowSplashInterstitialAd, which
 * tells the caller when to go on. Handlers are attached to the ad object itself, so each newly
 * loaded ad needs its own set.
 */
using Platform.Ads;
using Platform.Threading;

/// <summary>
/// One interstitial placement: an asset that lives for the whole run and holds at most one loaded
/// interstitial. SDK callbacks are handed to the frame thread before they touch anything.
/// </summary>
public sealed class InterstialSO
{
    /// <summary>
    /// Prefix of the analytics event names: "InterstitialAd" gives "InterstitialAd_ads_loaded"
    /// after a successful load.
    /// </summary>
    private string _adName = "InterstitialAd";
    public string _adUnitId = TestAdUnits.Interstitial;
    public InterstitialAd? _interstitialAd;
    private bool _isRegisterReloadEventHandlerCallback;
    private bool _isRegisterEventHandlerCallback;

    public InterstialSO(string adName, string adUnitId, bool reloadAfterUse, bool attachEventHandlers)
    {
        _adName = adName;
        _adUnitId = adUnitId;
        _isRegisterReloadEventHandlerCallback = reloadAfterUse;
        _isRegisterEventHandlerCallback = attachEventHandlers;
    }

    public string AdName => _adName;

    public void LoadInterstitialAd()
    {
        // The field is null from here until OnLoaded succeeds, so a show request during the load
        // finds no ad.
        if (_interstitialAd != null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        Log.Info("Loading the interstitial ad.");
        InterstitialAd.Load(_adUnitId, new AdRequest(), (ad, error) => MainThread.Post(() => OnLoaded(ad, error)));
    }

    /// <summary>Shows the held interstitial and calls back when it closes, or at once when none can be shown.</summary>
    public void ShowSplashInterstitialAd(Action? onAdClosed = null)
    {
        // The local keeps the readiness test, the handlers and Show on the same ad object.
        var ad = _interstitialAd;
        if (ad == null || !ad.CanShowAd())
        {
            // Runs before this method returns, whereas after a real showing the callback arrives
            // later through MainThread.Post. Callers must cope with both orders.
            onAdClosed?.Invoke();
            return;
        }
        // Shared by the closed and failed handlers below, so onAdClosed runs at most once per call
        // even if both events arrive.
        var called = false;
        // Attached before Show so that an early close or failure is not missed.
        ad.OnAdFullScreenContentClosed += () => MainThread.Post(() =>
        {
            if (!called)
            {
                called = true;
                onAdClosed?.Invoke();
            }
            if (_interstitialAd != null)
            {
                _interstitialAd.Destroy();
                _interstitialAd = null;
            }
        });
        // An interstitial that fails to open never closes: go on as if it had, or the caller waits for ever.
        ad.OnAdFullScreenContentFailed += _ => MainThread.Post(() =>
        {
            if (called) return;
            called = true;
            onAdClosed?.Invoke();
        });
        ad.Show();
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else
        {
            Log.Error("Interstitial ad is not ready yet.");
        }
    }

    /// <summary>
    /// Adds new lambdas that cannot be detached later, so call it once per ad; a second call would
    /// double the log lines and analytics events.
    /// </summary>
    public void RegisterEventHandlers(InterstitialAd interstitialAd)
    {
        interstitialAd.OnAdPaid += value => MainThread.Post(() => Log.Info("Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        interstitialAd.OnAdImpressionRecorded += () => MainThread.Post(() => Log.Info("Interstitial ad recorded an impression."));
        interstitialAd.OnAdClicked += () => MainThread.Post(() => Log.Info("Interstitial ad was clicked."));
        interstitialAd.OnAdFullScreenContentOpened += () => MainThread.Post(() =>
        {
            Log.Info("Interstitial ad full screen content opened.");
            // Counted when the ad opens rather than when Show is called, so a showing that fails
            // is not counted as shown.
            AdAnalytics.Send(_adName + "_ads_shown");
        });
        interstitialAd.OnAdFullScreenContentClosed += () => MainThread.Post(() => Log.Info("Interstitial ad full screen content closed."));
        interstitialAd.OnAdFullScreenContentFailed += error => MainThread.Post(() =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.GetMessage());
            // Sent when a loaded ad fails to open, despite the event's name. A failed load is only
            // logged, in OnLoaded.
            AdAnalytics.Send(_adName + "_ad_loading_failed");
        });
    }

    /// <summary>
    /// Makes the placement refill itself: closing and failing to open both lead to
    /// LoadInterstitialAd, which destroys the used ad before requesting the next. Like
    /// RegisterEventHandlers, it must run once per ad.
    /// </summary>
    public void RegisterReloadHandler(InterstitialAd interstitialAd)
    {
        interstitialAd.OnAdFullScreenContentClosed += () => MainThread.Post(() =>
        {
            Log.Info("Interstitial Ad full screen content closed.");
            LoadInterstitialAd();
        });
        interstitialAd.OnAdFullScreenContentFailed += error => MainThread.Post(() =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.GetMessage());
            LoadInterstitialAd();
        });
    }

    private void OnLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        // An error counts as failure even if an ad came with it; the field then stays as it was
        // and no retry starts here.
        if (ad == null || error != null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + error?.GetMessage());
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        AdAnalytics.Send(_adName + "_ads_loaded");
        _interstitialAd = ad;
        if (_isRegisterEventHandlerCallback) RegisterEventHandlers(ad);
        if (_isRegisterReloadEventHandlerCallback) RegisterReloadHandler(ad);
    }
}
