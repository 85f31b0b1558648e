/*
 * Runs a cycle of load, wait, show and reload around the single held ad. Awake subscribes to app
 * state changes; on a change to the foreground, OnAppStateChanged checks IsAdAvailable and the
 * showing flag before calling ShowAppOpenAd. LoadAppOpenAd drops the held ad and requests another,
 * and OnLoaded stores the result, stamps its expiry and attaches the handlers. When the ad closes
 * or fails to open, its handler calls LoadAppOpenAd again. SDK and app-state callbacks go through
 * MainThread.Post, so the fields they share are changed in posted work.
 */
using System.Globalization;
using Platform.Ads;
using Platform.Threading;

/// <summary>
/// Loads an app-open advertisement, keeps it for at most 4 hours and shows it when the application
/// returns to the foreground, no sooner than 6 seconds after the previous one closed. Times come
/// from <see cref="Clock"/>, so tests move time without waiting.
/// </summary>
public sealed class AppOpenAdController : Behaviour
{
    /// <summary>How long a loaded app-open advertisement may be shown.</summary>
    public static readonly TimeSpan AdLifetime = TimeSpan.FromHours(4);

    private string _adUnitId = AdUnits.AppOpen;
    private AppOpenAd? _appOpenAd;
    /// <summary>
    /// Set when a load succeeds. Until then the minimum value makes the expiry test in
    /// IsAdAvailable fail.
    /// </summary>
    private DateTime _expireTime = DateTime.MinValue;
    /// <summary>
    /// Holds the time the last ad closed, not the time it opened. The minimum value puts the last
    /// showing far in the past, so the cooldown does not hold back the first ad.
    /// </summary>
    private DateTime _lastShownTime = DateTime.MinValue;
    private readonly TimeSpan _adCooldown = TimeSpan.FromSeconds(6);
    /// <summary>
    /// True from the opened callback until the closed or failed one, which keeps a foreground event
    /// in between from showing a second ad.
    /// </summary>
    private bool _isShowingAd;

    private readonly Action<AppState> _onAppState;
    private readonly Action<AdValue> _onPaid;
    private readonly Action _onImpression;
    private readonly Action _onClicked;
    private readonly Action _onOpened;
    private readonly Action _onClosed;
    private readonly Action<AdError> _onFailed;

    public AppOpenAdController()
    {
        // One delegate each, so detaching before attaching leaves every handler attached once.
        _onAppState = state => MainThread.Post(() => OnAppStateChanged(state));
        _onPaid = value => MainThread.Post(() => Log.Info("App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
        _onImpression = () => MainThread.Post(() => Log.Info("App open ad recorded an impression."));
        _onClicked = () => MainThread.Post(() => Log.Info("App open ad was clicked."));
        _onOpened = () => MainThread.Post(() =>
        {
            Log.Info("App open ad full screen content opened.");
            _isShowingAd = true;
        });
        // The flag and the closing time are set before the reload, so the cooldown counts from the
        // moment the user left the ad.
        _onClosed = () => MainThread.Post(() =>
        {
            Log.Info("App open ad full screen content closed. Reloading ad.");
            _isShowingAd = false;
            _lastShownTime = Clock();
            LoadAppOpenAd();
        });
        // A failed showing clears the flag and reloads but leaves _lastShownTime alone, so it
        // starts no cooldown.
        _onFailed = error => MainThread.Post(() =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + error.GetMessage());
            _isShowingAd = false;
            LoadAppOpenAd();
        });
    }

    /// <summary>The local time now; the wall clock (or the headless run's clock) unless a test sets its own.</summary>
    public Func<DateTime> Clock { get; set; } = AdClock.Now;

    public string AdUnitId
    {
        get => _adUnitId;
        // Used by the next LoadAppOpenAd; an ad already held keeps the unit it was loaded with.
        set => _adUnitId = value;
    }

    public AppOpenAd? AppOpenAd => _appOpenAd;

    public bool IsAdAvailable
    {
        get
        {
            // The clock is read once so both time tests use the same instant. An ad loaded at
            // 09:00:00 is available until just before 13:00:00. After a close at 10:00:00 the
            // answer is false at 10:00:05 (5 s) and can be true again from 10:00:06.
            var now = Clock();
            return _appOpenAd != null && _appOpenAd.CanShowAd() && now < _expireTime && now - _lastShownTime >= _adCooldown;
        }
    }

    internal bool IsShowingAd => _isShowingAd;

    public void LoadAppOpenAd()
    {
        // Clearing the field before the request makes IsAdAvailable false while the load is under
        // way; a failed load leaves it null.
        if (_appOpenAd != null)
        {
            _appOpenAd.Destroy();
            _appOpenAd = null;
            Log.Info("AppOpenAdController: Destroyed existing app open ad.");
        }
        Log.Info("AppOpenAdController: Loading the app open ad.");
        AppOpenAd.Load(_adUnitId, new AdRequest(), (ad, error) => MainThread.Post(() => OnLoaded(ad, error)));
    }

    public void ShowAppOpenAd()
    {
        // Tests readiness only; expiry and cooldown are checked by OnAppStateChanged before it
        // calls here. When nothing can be shown, a new load starts instead, and its result is not
        // shown automatically.
        if (_appOpenAd != null && _appOpenAd.CanShowAd())
        {
            Log.Info("AppOpenAdController: Showing app open ad.");
            _appOpenAd.Show();
            return;
        }
        Log.Error("AppOpenAdController: App open ad is not ready yet to show or currently showing another ad.");
        LoadAppOpenAd();
    }

    /// <summary>Destroys and forgets the held advertisement.</summary>
    internal void DestroyHeldAd()
    {
        _appOpenAd?.Destroy();
        _appOpenAd = null;
    }

    internal void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state == AppState.Background)
        {
            Log.Info("App is in Background. Consider preloading new ad if current one is old.");
            return;
        }
        Log.Info("...........App is in Foreground........");
        // Taken once so the decision and the log line below report the same answer.
        var available = IsAdAvailable;
        if (available && !_isShowingAd)
        {
            ShowAppOpenAd();
            return;
        }
        Log.Info("AppOpenAdController: Ad not shown. IsAdAvailable: {0}, _isShowingAd: {1}", available, _isShowingAd);
        // An available ad got this far only because one is already showing, which the line above
        // has logged. The reasons below explain an unavailable ad.
        if (available) return;
        var now = Clock();
        Log.Info("AppOpenAdController: Reason for not showing ad: _appOpenAd is null: {0}, CanShowAd: {1}, Expired: {2}, Cooldown not met: {3}",
            _appOpenAd == null, _appOpenAd == null ? "" : _appOpenAd.CanShowAd().ToString(), now >= _expireTime, now - _lastShownTime < _adCooldown);
    }

    protected override void Awake()
    {
        Log.Info("AppOpenAdController: Subscribing to app state changes.");
        AppStateEventNotifier.AppStateChanged -= _onAppState;
        AppStateEventNotifier.AppStateChanged += _onAppState;
    }

    protected override void OnDestroy()
    {
        // The event is static, so a subscription left in place would keep this object reachable
        // and still reacting after its destruction.
        AppStateEventNotifier.AppStateChanged -= _onAppState;
        DestroyHeldAd();
    }

    private void OnLoaded(AppOpenAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("AppOpenAdController: App open ad failed to load an ad with error : " + error?.GetMessage());
            return;
        }
        Log.Info("AppOpenAdController: App open ad loaded successfully with response : " + ad.GetResponseInfo());
        // The lifetime counts from when this posted callback runs, not from when the request was
        // sent.
        _expireTime = Clock() + AdLifetime;
        _appOpenAd = ad;
        ad.OnAdPaid -= _onPaid;
        ad.OnAdPaid += _onPaid;
        ad.OnAdImpressionRecorded -= _onImpression;
        ad.OnAdImpressionRecorded += _onImpression;
        ad.OnAdClicked -= _onClicked;
        ad.OnAdClicked += _onClicked;
        ad.OnAdFullScreenContentOpened -= _onOpened;
        ad.OnAdFullScreenContentOpened += _onOpened;
        ad.OnAdFullScreenContentClosed -= _onClosed;
        ad.OnAdFullScreenContentClosed += _onClosed;
        ad.OnAdFullScreenContentFailed -= _onFailed;
        ad.OnAdFullScreenContentFailed += _onFailed;
        Log.Info("AppOpenAdController: Ad loaded and event handlers registered. _expireTime: " + _expireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
