/*
 * Build creates two objects, one carrying the Cloudrig and remote configuration components and one
 * carrying the advertising components. It then hands the ad controllers, ad definitions and two
 * waiting overlays to AdsManager through its fields. AddOverlay makes each overlay a child of the
 * ads object, with its canvas disabled until a wait begins.
 */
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

        // The creatives are set before any ad component is added, so they are in place if one asks
        // for them as it wakes.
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

    /// <summary>Sorting order of the waiting overlays: over every game screen, under the advertisements.</summary>
    public const int OverlaySortingOrder = 900;

    private static AdLoadingScreen AddOverlay(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        // Both overlays share this order, so nothing here ranks one above the other.
        canvas.SortingOrder = OverlaySortingOrder;
        canvas.Enabled = false; // off until Show()
        var dim = UiBuilder.Image("Dim", go.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), null, new Color(0f, 0f, 0f, 0.75f));
        UiBuilder.Fill(dim.RectTransform); // takes the pointer while the overlay is up
        var text = UiBuilder.Label("LoadingText", go.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1700, 120),
            AdLoadingScreen.WaitingMessage, 48, Color.White);
        var screen = go.AddComponent<AdLoadingScreen>();
        screen.loadingText = text;
        // The overlay's own root is its loadingScreen, so the reference covers the dim and the
        // text together.
        screen.loadingScreen = go;
        return screen;
    }
}
