using Platform.Ads;

/// <summary>The advertising assets that live for the whole process: the three interstitial placements and the house advertisements.</summary>
public static class GameAds
{
    public static InterstialSO Splash { get; private set; } = null!;
    public static InterstialSO Normal { get; private set; } = null!;
    public static InterstialSO Loading { get; private set; } = null!;

    /// <summary>What the house network shows: the game's own cars and levels.</summary>
    public static readonly HouseAd[] Creatives =
    {
        new("The Roadster is in the garage", "Low, quick and a tight turning circle: park it anywhere.", "See the garage"),
        new("Ten levels of tight spots", "Mode 2 is waiting. Three stars on every level?", "Play now"),
        new("Beat the barrier", "Wait for green, then slide into the slot without a scratch.", "Try a level"),
        new("New: the Pickup", "More room for the weekend, less room to park it.", "Unlock it"),
    };

    static GameAds() => Reset();

    /// <summary>Fresh placements for a new run (tests start each game from scratch).</summary>
    public static void Reset()
    {
        Splash = new InterstialSO("SplashInterstitial", AdUnits.SplashInterstitial, reloadAfterUse: false, attachEventHandlers: true);
        Normal = new InterstialSO("InterstitialAd", AdUnits.NormalInterstitial, reloadAfterUse: false, attachEventHandlers: false);
        Loading = new InterstialSO("LoadingInterstitial", AdUnits.LoadingInterstitial, reloadAfterUse: true, attachEventHandlers: true);
    }
}
