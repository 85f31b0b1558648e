/*
 * Full-screen advertisements share one life cycle here: a static Load on a concrete class asks the
 * network for a creative, wraps it in an advertisement object and hands that to the caller's
 * callback, and Show then opens it. The abstract base holds the show-once rule and the event
 * raising, while the sealed classes add only their format and whether a reward callback is passed
 * on. Once open, a FullScreenPresentation holds the advertisement and the reward callback.
 * Callbacks and events go through the network's Raise rather than being invoked directly.
 */
namespace Platform.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>
/// A loaded full-screen advertisement. It can be shown once; its events are raised on the SDK
/// thread, handlers of one event in the order they were attached.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdNetwork _network;
    private readonly ResponseInfo _response;
    /// <summary>
    /// Set only after the network accepts the presentation, so an attempt refused because another
    /// advertisement is up does not use this one up.
    /// </summary>
    private bool _shown;

    private protected FullScreenAd(AdNetwork network, string adUnitId, AdFormat format, ResponseInfo response, HouseAd creative)
    {
        _network = network;
        AdUnitId = adUnitId;
        Format = format;
        _response = response;
        Creative = creative;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public HouseAd Creative { get; }
    public bool IsDestroyed { get; private set; }

    public bool CanShowAd() => !_shown && !IsDestroyed;

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>Releases the advertisement; it can no longer be shown.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>
    /// Failures are reported through OnAdFullScreenContentFailed, not thrown. For example, a second
    /// Show on the same object finds _shown true and reports code 1, whereas a Show refused by
    /// TryOpen reports code 4 and can be tried again later.
    /// </summary>
    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (!CanShowAd())
        {
            Fail(new AdError(1, IsDestroyed ? "The ad has been destroyed." : "The ad has already been shown."));
            return;
        }
        var presentation = new FullScreenPresentation(this, _network, onReward);
        if (!_network.TryOpen(presentation))
        {
            Fail(new AdError(4, "Another full screen ad is showing."));
            return;
        }
        _shown = true;
        presentation.Open(_network.Now);
        // Opened is handed over before the impression, and the paid event comes last, so listeners
        // attached to several of them are queued in that order.
        Raise(OnAdFullScreenContentOpened);
        Raise(OnAdImpressionRecorded);
        var paid = OnAdPaid;
        if (paid != null)
        {
            // The value is drawn only when someone listens, and before queuing, so the lambda
            // carries a fixed amount.
            var value = _network.NextPaid();
            _network.Raise(() => paid(value));
        }
    }

    internal void RaiseClicked() => Raise(OnAdClicked);

    internal void RaiseClosed() => Raise(OnAdFullScreenContentClosed);

    internal void RaiseReward(Action<Reward> onReward, Reward reward) => _network.Raise(() => onReward(reward));

    private void Fail(AdError error)
    {
        // The handler list is read now: a listener attached after this point misses this failure.
        var handlers = OnAdFullScreenContentFailed;
        if (handlers != null) _network.Raise(() => handlers(error));
    }

    private void Raise(Action? handlers)
    {
        if (handlers != null) _network.Raise(handlers);
    }

    /// <summary>
    /// The network is captured once, so the advertisement stays with the one that loaded it even if
    /// AdNetwork.Current changes. The callback gets exactly one non-null argument: the
    /// advertisement on success, the error on failure.
    /// </summary>
    private protected static void LoadFormat<T>(string adUnitId, Func<AdNetwork, ResponseInfo, HouseAd, T> make, Action<T?, LoadAdError?> callback)
        where T : FullScreenAd
    {
        var network = AdNetwork.Current;
        network.Load(adUnitId,
            (response, creative) =>
            {
                var ad = make(network, response, creative);
                network.Raise(() => callback(ad, null));
            },
            error => network.Raise(() => callback(null, error)));
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, string adUnitId, ResponseInfo response, HouseAd creative)
        : base(network, adUnitId, AdFormat.Interstitial, response, creative)
    {
    }

    /// <summary>Loads an interstitial; the callback (on the SDK thread) gets the advertisement or the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        LoadFormat(adUnitId, (n, r, c) => new InterstitialAd(n, adUnitId, r, c), callback);

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdNetwork network, string adUnitId, ResponseInfo response, HouseAd creative)
        : base(network, adUnitId, AdFormat.Rewarded, response, creative)
    {
    }

    /// <summary>What the house network pays for watching to the end.</summary>
    public static Reward HouseReward { get; set; } = new("coins", 100);

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        LoadFormat(adUnitId, (n, r, c) => new RewardedAd(n, adUnitId, r, c), callback);

    /// <summary>Shows the advertisement; <paramref name="userRewardEarnedCallback"/> runs only if it is watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, string adUnitId, ResponseInfo response, HouseAd creative)
        : base(network, adUnitId, AdFormat.AppOpen, response, creative)
    {
    }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        LoadFormat(adUnitId, (n, r, c) => new AppOpenAd(n, adUnitId, r, c), callback);

    public void Show() => ShowCore(null);
}
