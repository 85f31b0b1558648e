/*
 * Resolves each placement's ad unit once, when the class is initialised, from the assembly's
 * metadata attributes. The values stay fixed for the rest of the run.
 */
using System.Reflection;
using Platform.Ads;

/// <summary>The ad unit of each placement, as set when the game was built (test units by default).</summary>
public static class AdUnits
{
    public static readonly string MainBanner = Read("AdUnit.MainBanner", TestAdUnits.Banner);
    public static readonly string RectBanner = Read("AdUnit.RectBanner", TestAdUnits.Banner);
    public static readonly string SplashInterstitial = Read("AdUnit.SplashInterstitial", TestAdUnits.Interstitial);
    public static readonly string NormalInterstitial = Read("AdUnit.NormalInterstitial", TestAdUnits.Interstitial);
    public static readonly string LoadingInterstitial = Read("AdUnit.LoadingInterstitial", TestAdUnits.Interstitial);
    public static readonly string Rewarded = Read("AdUnit.Rewarded", TestAdUnits.Rewarded);
    public static readonly string AppOpen = Read("AdUnit.AppOpen", TestAdUnits.AppOpen);

    /// <summary>
    /// Returns the first non-blank value stored under the key. A blank one counts as not set, so an
    /// empty "AdUnit.AppOpen" entry yields TestAdUnits.AppOpen.
    /// </summary>
    private static string Read(string key, string fallback)
    {
        foreach (var attribute in typeof(AdUnits).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (attribute.Key == key && !string.IsNullOrWhiteSpace(attribute.Value)) return attribute.Value;
        return fallback;
    }
}
