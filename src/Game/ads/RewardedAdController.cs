/*
 * Keeps one rewarded ad in stock. LoadRewardedAd requests it, stores it and attaches handlers;
 * ShowRewardedAd shows it and passes on the reward; closing or failing to open runs AfterUse,
 * which disposes of the ad and requests the next. The reward and the close arrive as separate
 * callbacks, so closing alone grants nothing.
 */
using Platform.Ads;
using Platform.Threading;

/// <summary>Holds the rewarded advertisement, shows it, reports the reward and loads a new one after each use.</summary>
public sealed class RewardedAdController : Behaviour
{
    public string _adUnitId = AdUnits.Rewarded;
    private RewardedAd? _rewardedAd;

    public RewardedAd? RewardedAd
    {
        get => _rewardedAd;
        // Assigning an ad attaches no handlers; without RegisterEventHandlers it would not be
        // replaced after use.
        set => _rewardedAd = value;
    }

    public void LoadRewardedAd()
    {
        if (_rewardedAd != null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(_adUnitId, new AdRequest(), (ad, error) => MainThread.Post(() =>
        {
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error?.GetMessage());
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            RegisterEventHandlers(ad);
        }));
    }

    /// <summary>Shows the held advertisement if it can be shown; the reward goes to <see cref="AdsManager.SKIPLVL_CALLBACK"/>.</summary>
    public void ShowRewardedAd()
    {
        var ad = _rewardedAd;
        // Returns silently: no callback runs and no load starts.
        if (ad == null || !ad.CanShowAd()) return;
        ad.Show(reward => MainThread.Post(() =>
        {
            Log.Info("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount);
            // The callback is read when the reward arrives, not when the ad is shown, so it must
            // still be set at that time.
            AdsManager.SKIPLVL_CALLBACK?.Invoke(true);
        }));
    }

    public void RegisterEventHandlers(RewardedAd ad)
    {
        // Belongs to this one ad and limits it to a single reload, even if both closing and
        // failure are reported.
        var reloaded = false;
        void AfterUse()
        {
            ad.Destroy();
            // Clears the field only if it still holds this ad, so a late event cannot drop a newer
            // one. Doing it before LoadRewardedAd also keeps that method from destroying the same
            // ad again.
            if (_rewardedAd == ad) _rewardedAd = null;
            if (reloaded) return;
            reloaded = true;
            LoadRewardedAd();
        }
        ad.OnAdPaid += value => MainThread.Post(() => Log.Info("Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => MainThread.Post(() => Log.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => MainThread.Post(() => Log.Info("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => MainThread.Post(() => Log.Info("Rewarded ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => MainThread.Post(() =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            AfterUse();
        });
        ad.OnAdFullScreenContentFailed += error => MainThread.Post(() =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.GetMessage());
            AfterUse();
        });
    }
}
