/*
 * Plain mutable record that CloudrigManager creates with these defaults, logs through ToString in
 * Awake and later overwrites field by field in ActivateData.
 */
using System.Globalization;

/// <summary>The remote settings the game reads, with their built-in defaults until the service's values arrive.</summary>
public sealed class ClsCloudrigData
{
    public bool IsPreloadAds = false;
    public bool CanGotoGameplayFromTutorial = false;
    public float PauseAdCooldownTime = 5.0f;
    public float FullpageAdCooldownTime = 5.0f;
    public int BundleVersionCode = 1;
    public int BannerAdPosition = 1;
    public int BannerRectAdPosition = 1;
    public string BuildVersionName = "0.0.1";
    public bool ShowReviewPanel = true;
    public int ShowAdAfterLevel = 1;
    /// <summary>
    /// Set last, after the whole pass has been read. If a value throws FormatException, the fields
    /// copied before it keep their new values and this flag stays as it was, so a partly updated
    /// record can still show false.
    /// </summary>
    public bool isDataFetched = false;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "IsPreloadAds={0}, CanGotoGameplayFromTutorial={1}, PauseAdCooldownTime={2}, FullpageAdCooldownTime={3}, BundleVersionCode={4}, " +
        "BannerAdPosition={5}, BannerRectAdPosition={6}, BuildVersionName={7}, ShowReviewPanel={8}, ShowAdAfterLevel={9}, isDataFetched={10}",
        IsPreloadAds, CanGotoGameplayFromTutorial, PauseAdCooldownTime, FullpageAdCooldownTime, BundleVersionCode,
        BannerAdPosition, BannerRectAdPosition, BuildVersionName, ShowReviewPanel, ShowAdAfterLevel, isDataFetched);
}
