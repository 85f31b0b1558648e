namespace Services.Server.Config;

/// <summary>
/// Values a fresh data directory starts with: every remote setting key the game reads, with the
/// default the game registers, or the game's own record default where it registers none, so a
/// client reading a bool or int never meets an empty text. "banner_position" is left out on purpose:
/// the game keeps its stored copy absent until the key is set here.
/// </summary>
public static class ConfigDefaults
{
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Values =
    [
        new("IsSuperMissileShowAdPopupOn", "true"),
        new("StringKey", ""),
        new("IsPreloadAds", "true"),
        new("SmartBannerPos", "0"),
        new("CanGotoGameplayFromTutorial", "false"),
        new("ShowReviewPanel", "true"),
        new("BannerAdPosition", "1"),
        new("BannerRectAdPosition", "1"),
        new("ShowAdAfterLevel", "1"),
        new("BuildVersionName", "0.0.1"),
        new("banner_ad_position", "0"),
    ];
}
