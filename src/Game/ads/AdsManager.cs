/*
 * Owns the main banner and coordinates the controllers of the other ad placements. Awake keeps a
 * single instance and puts the engine systems in place, then Start initialises the SDK, whose
 * completion callback loads the banners, the app-open advertisement and two of the interstitials.
 * The normal interstitial and the on-demand rewarded advertisement are instead loaded by
 * coroutines that show an overlay, wait for the load or a time limit, and show what is then held.
 * SDK callbacks are passed through MainThread.Post before they touch this state.
 */
using System.Collections;
using Platform.Ads;
using Platform.Threading;
using Platform.Tweening;

/// <summary>
/// The one object the game shows advertisements through. Initialises the ads SDK, preloads the
/// placements that must never wait, and fetches pause-point interstitials and rewarded
/// advertisements on demand behind a waiting overlay with a 5-second limit. Kept for the whole run.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Longest wait for an on-demand advertisement, in seconds of game time.</summary>
    public const float OnDemandTimeout = 5f;

    /// <summary>
    /// Within this class it affects the main banner only, where it replaces bannerId with the test
    /// unit.
    /// </summary>
    public bool testMode;
    internal string bannerId = AdUnits.MainBanner;
    internal AdLoadingScreen? _adLoadingScrn;
    internal AdLoadingScreen? _rewardedAdLoadingScrn;
    public InterstialSO? InterstitialSplashAdSO;
    public InterstialSO? InterstialNormalAdSO;
    public InterstialSO? InterstialNormalLoading;
    internal BannerView? bannerView;
    internal NewLargeBannerAd? _rectBannerAd;
    internal AppOpenAdController? _appOpenAdController;
    internal RewardedAdController? _rewardedAdCntroller;

    /// <summary>
    /// Static, so it outlives scenes; Awake clears it when an instance takes over.
    /// </summary>
    public static Action<bool>? SKIPLVL_CALLBACK;
    public static AdsManager? Instance;

    /// <summary>
    /// Set in Awake on a surplus instance, so that its Start does not initialise the SDK a second
    /// time.
    /// </summary>
    private bool _isDuplicate;

    public BannerView? MainBannerView => bannerView;

    /// <summary>Size and anchor of the main banner for a `BannerAdPosition` value.</summary>
    public static (AdSize Size, AdPosition Position) MainBannerPlacement(int value)
    {
        var adaptive = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        // An unknown value gets the same placement as 0, the adaptive banner at the top.
        return value switch
        {
            0 => (adaptive, AdPosition.Top),
            1 => (AdSize.Banner, AdPosition.TopRight),
            2 => (AdSize.Banner, AdPosition.Top),
            3 => (AdSize.Banner, AdPosition.TopLeft),
            4 => (adaptive, AdPosition.Bottom),
            5 => (AdSize.Banner, AdPosition.BottomRight),
            6 => (AdSize.Banner, AdPosition.BottomLeft),
            7 => (AdSize.Banner, AdPosition.Bottom),
            _ => (adaptive, AdPosition.Top),
        };
    }

    public void ShowInterstitialAd()
    {
        Log.Info("....interstitil is calling....");
        StartRoutine(OnDemandInterstitial());
    }

    public void ShowRewardedAdWithLoadingScreen()
    {
        Log.Info("....rewarded is calling....");
        StartRoutine(OnDemandRewarded());
    }

    /// <summary>Shows the rewarded advertisement already held; <paramref name="onRewarded"/> gets true once it is watched to the end, false when none can be shown.</summary>
    public void ShowRewardedAd(Action<bool>? onRewarded)
    {
        var ad = _rewardedAdCntroller?.RewardedAd;
        if (ad != null && ad.CanShowAd())
        {
            // The reward is posted to the main thread, so onRewarded(true) runs later, whereas
            // onRewarded(false) below is called before this method returns.
            ad.Show(reward => MainThread.Post(() =>
            {
                Log.Info("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount);
                onRewarded?.Invoke(true);
            }));
            return;
        }
        Log.Info("Rewarded ad is not ready.");
        onRewarded?.Invoke(false);
    }

    /// <summary>
    /// The event is logged on every call, whether or not an advertisement was shown.
    /// </summary>
    public void WatchRewardedVideoAd()
    {
        _rewardedAdCntroller?.ShowRewardedAd();
        CloudrigInitializationProcess.CustomCloudrigLogEvent("watched_rewarded_ad_button");
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public void ShowRectBannerBottomLeftCorner() => _rectBannerAd?.ShowRectBannerAd();

    public void HideLargeRectBannerLeftCorner() => _rectBannerAd?.RectBannerView?.Hide();

    public void Initialize() => StartRoutine(InitializationRoutine());

    public void DestroyAppOpenAd() => _appOpenAdController?.DestroyHeldAd();

    /// <summary>
    /// Clearing the field turns ShowBanner and HideBanner into no-ops until a new banner is
    /// requested.
    /// </summary>
    public void DesroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroyRectBannerAd() => _rectBannerAd?.DestroyAd();

    protected override void Awake()
    {
        // An instance already destroyed does not count, so a new one may take its place.
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            _isDuplicate = true;
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        SKIPLVL_CALLBACK = null;
        var engine = GameObject.Engine;
        // These systems are ensured in Awake, ahead of the initialisation in Start, whose
        // callbacks and advertisements make use of them.
        MainThreadPump.EnsureOn(engine);
        AdNetworkSystem.EnsureOn(engine);
        TweenSystem.EnsureOn(engine);
        AdViews.EnsureOn(engine);
    }

    protected override void Start()
    {
        if (!_isDuplicate) StartRoutine(InitializationRoutine());
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the instance that stays.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The one-second wait does not gate anything: loading starts from the completion callback,
    /// whenever that arrives.
    /// </summary>
    private IEnumerator InitializationRoutine()
    {
        MobileAds.Initialize(status => MainThread.Post(() => OnInitializationComplete(status)));
        yield return new WaitForSeconds(1f);
    }

    private void OnInitializationComplete(InitializationStatus status)
    {
        foreach (var adapter in status.GetAdapterStatusMap())
        {
            if (adapter.Value.InitializationState == AdapterState.NotReady) Log.Info("Adapter: " + adapter.Key + " not ready.");
            else Log.Info("Adapter: " + adapter.Key + " is initialized.");
        }
        RequestAdaptiveBanner();
        if (_rectBannerAd != null)
        {
            _rectBannerAd.LoadAd();
            // Hidden straight after loading, so the rectangular banner stays out of sight until
            // ShowRectBannerBottomLeftCorner is called.
            _rectBannerAd.RectBannerView?.Hide();
        }
        _appOpenAdController?.LoadAppOpenAd();
        InterstitialSplashAdSO?.LoadInterstitialAd();
        InterstialNormalLoading?.LoadInterstitialAd();
    }

    private void RequestAdaptiveBanner()
    {
        // The old view is destroyed first, so that a repeated initialisation does not leave two
        // banners.
        bannerView?.Destroy();
        // Without a CloudrigManager the position is 1, a standard banner at the top right.
        var position = CloudrigManager.Instance?.CloudrigData.BannerAdPosition ?? 1;
        var unit = testMode ? TestAdUnits.Banner : bannerId;
        var (size, anchor) = MainBannerPlacement(position);
        bannerView = new BannerView(unit, size, anchor);
        bannerView.LoadAd(new AdRequest());
    }

    /// <summary>
    /// InterstialNormalAdSO must be assigned before this runs. The overlay is up for the whole wait
    /// and comes down before the advertisement is shown.
    /// </summary>
    private IEnumerator OnDemandInterstitial()
    {
        var placement = InterstialNormalAdSO!;
        var request = new OnDemandRequest();
        _adLoadingScrn?.Show();
        InterstitialAd.Load(placement._adUnitId, new AdRequest(), (ad, error) => MainThread.Post(() =>
        {
            if (ad == null || error != null)
            {
                Log.Error("Interstitial ad failed to load: " + (error?.GetMessage() ?? ""));
                return;
            }
            Log.Info("Interstitial ad loaded.");
            // The advertisement is stored and its handlers registered before Loaded is set, so the
            // waiting loop finds everything ready when it ends.
            placement._interstitialAd = ad;
            placement.RegisterEventHandlers(ad);
            request.Loaded = true;
        }));
        request.Timer = 0f;
        while (!request.Loaded && request.Timer < request.Timeout)
        {
            // Real time: the pause stops game time, and the wait must still end.
            request.Timer += Time.UnscaledDeltaTime;
            yield return null;
        }
        _adLoadingScrn?.Hide();
        // Read from the placement, not from this request, so an advertisement held from an earlier
        // load can still be shown when this one times out.
        var held = placement._interstitialAd;
        if (held != null && held.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            held.Show();
        }
        else
        {
            Log.Warning("Interstitial ad not ready after timeout.");
        }
    }

    /// <summary>
    /// Follows the same steps as OnDemandInterstitial, with its own overlay, and needs
    /// _rewardedAdCntroller to be set. The advertisement is kept in the controller, which also does
    /// the showing.
    /// </summary>
    private IEnumerator OnDemandRewarded()
    {
        var controller = _rewardedAdCntroller!;
        var request = new OnDemandRequest();
        _rewardedAdLoadingScrn?.Show();
        RewardedAd.Load(controller._adUnitId, new AdRequest(), (ad, error) => MainThread.Post(() =>
        {
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load: " + (error?.GetMessage() ?? ""));
                return;
            }
            Log.Info("Rewarded ad loaded.");
            controller.RewardedAd = ad;
            controller.RegisterEventHandlers(ad);
            request.Loaded = true;
        }));
        request.Timer = 0f;
        while (!request.Loaded && request.Timer < request.Timeout)
        {
            // Real time: the pause stops game time, and the wait must still end.
            request.Timer += Time.UnscaledDeltaTime;
            yield return null;
        }
        _rewardedAdLoadingScrn?.Hide();
        // May likewise be an advertisement the controller already held before this request.
        var held = controller.RewardedAd;
        if (held != null && held.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            controller.ShowRewardedAd();
        }
        else
        {
            Log.Warning("rewarded ad not ready after timeout.");
        }
    }

    /// <summary>One on-demand request's own state.</summary>
    private sealed class OnDemandRequest
    {
        /// <summary>
        /// Belongs to one call, so a load that completes after its own timeout cannot end the wait
        /// of a later request.
        /// </summary>
        public bool Loaded;
        public float Timer;
        /// <summary>
        /// Compared with a timer that adds up unscaled frame time, so the limit also runs out while
        /// the game is paused.
        /// </summary>
        public float Timeout = OnDemandTimeout;
    }
}
