using Platform.Ads;
using Platform.UI;

/// <summary>The splash scene's process-wide services: the analytics manager and the ads orchestrator, kept across loads.</summary>
public static class ServicesBuilder
{
    public static void Build()
    {
        var services = new GameObject("CloudrigManager");
        services.AddComponent<CloudrigManager>();
        services.AddComponent<CloudrigInitializationProcess>();
        services.AddComponent<RemoteConfigManager>();

        AdNetwork.Current.Creatives = GameAds.Creatives;
        var ads = new GameObject("AdsManager");
        var rect = ads.AddComponent<NewLargeBannerAd>();
        var appOpen = ads.AddComponent<AppOpenAdController>();
        var rewarded = ads.AddComponent<RewardedAdController>();
        var manager = ads.AddComponent<AdsManager>();
        manager.testMode = false;
        manager._adLoadingScrn = AddOverlay("AdLoadingScreen", ads.Transform);
        manager._rewardedAdLoadingScrn = AddOverlay("RewardedAdLoadingScreen", ads.Transform);
        manager.InterstitialSplashAdSO = GameAds.Splash;
        manager.InterstialNormalAdSO = GameAds.Normal;
        manager.InterstialNormalLoading = GameAds.Loading;
        manager._rectBannerAd = rect;
        manager._appOpenAdController = appOpen;
        manager._rewardedAdCntroller = rewarded;
    }

    private static AdLoadingScreen AddOverlay(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        // The label is the overlay's canvas: off until Show().
        var label = go.AddComponent<Label>();
        label.FontSize = 44;
        label.CanvasPosition = new Vector2(960, 540);
        label.Text = AdLoadingScreen.WaitingMessage;
        label.Enabled = false;
        var screen = go.AddComponent<AdLoadingScreen>();
        screen.loadingText = label;
        screen.loadingScreen = go;
        return screen;
    }
}
