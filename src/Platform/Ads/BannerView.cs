namespace Platform.Ads;

/// <summary>
/// A banner at an anchor position. It shows its advertisement once loaded unless hidden; hiding
/// and showing only change visibility. Events are raised on the SDK thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private ResponseInfo? _response;
    private bool _impressionRecorded;
    private int _loadGeneration;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _network = AdNetwork.Current;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        _network.Add(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public HouseAd? Creative { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    /// <summary>Where the banner sits in the window now, in pixels.</summary>
    public AdRect PixelRect => AdScreen.Place(Size, Position);

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        var generation = ++_loadGeneration;
        _network.Load(AdUnitId, (response, creative) =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            _response = response;
            Creative = creative;
            IsLoaded = true;
            _impressionRecorded = false;
            Raise(OnBannerAdLoaded);
            RecordImpressionIfVisible();
        }, error =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            var handlers = OnBannerAdLoadFailed;
            if (handlers != null) _network.Raise(() => handlers(error));
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsHidden = false;
        RecordImpressionIfVisible();
    }

    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        _network.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>The player clicked the banner.</summary>
    public void Click()
    {
        if (IsVisible) Raise(OnAdClicked);
    }

    private void RecordImpressionIfVisible()
    {
        if (!IsVisible || _impressionRecorded) return;
        _impressionRecorded = true;
        Raise(OnAdImpressionRecorded);
        var paid = OnAdPaid;
        if (paid != null)
        {
            var value = _network.NextPaid();
            _network.Raise(() => paid(value));
        }
    }

    private void Raise(Action? handlers)
    {
        if (handlers != null) _network.Raise(handlers);
    }

    // Banners never open full-screen content in the house network; the events exist for callers that listen.
    internal void RaiseFullScreen(bool opened) => Raise(opened ? OnAdFullScreenContentOpened : OnAdFullScreenContentClosed);
}
