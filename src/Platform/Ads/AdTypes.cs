namespace Platform.Ads;

/// <summary>Banner anchor positions, numbered as the SDK numbers them.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>A request for an advertisement; the house network needs no targeting.</summary>
public sealed class AdRequest
{
}

/// <summary>A load or show failure as the SDK reports it.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => Message;
}

public sealed class LoadAdError(int code, string message, ResponseInfo? response = null) : AdError(code, message)
{
    public ResponseInfo? GetResponseInfo() => response;
}

/// <summary>What served an advertisement.</summary>
public sealed class ResponseInfo(string responseId, string adapter)
{
    public string ResponseId { get; } = responseId;
    public string Adapter { get; } = adapter;

    public override string ToString() => "{ ResponseId: " + ResponseId + ", Adapter: " + Adapter + " }";
}

/// <summary>Revenue of one impression: <see cref="Value"/> in millionths of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded advertisement pays once watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

public enum AppState
{
    Background,
    Foreground,
}

public enum AdapterState
{
    NotReady,
    Ready,
}

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>What <see cref="MobileAds.Initialize"/> reports: each mediation adapter's state, in a fixed order.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters)
{
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> GetAdapterStatusMap() => adapters;
}

/// <summary>The SDK's public test ad units: they always serve test advertisements.</summary>
public static class TestAdUnits
{
    public const string Banner = "house-test/banner";
    public const string Interstitial = "house-test/interstitial";
    public const string Rewarded = "house-test/rewarded";
    public const string AppOpen = "house-test/app-open";
}
