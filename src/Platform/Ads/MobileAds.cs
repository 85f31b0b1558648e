namespace Platform.Ads;

/// <summary>The SDK's entry point.</summary>
public static class MobileAds
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> gets each adapter's state, on the SDK thread.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete) => AdNetwork.Current.Initialize(onComplete);
}
