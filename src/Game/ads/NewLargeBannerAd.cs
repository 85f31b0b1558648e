/*
 * Owns one banner view and its visibility. LoadAd creates the view if there is none, requests an
 * ad and hides the view, so nothing appears until ShowRectBannerAd. CreateBannerView reads the
 * remote position and replaces any existing view, and DestroyAd releases it. Showing and hiding do
 * nothing while no view exists.
 */
using Platform.Ads;
using Platform.Threading;

/// <summary>The medium-rectangle banner: created once at its remote position, hidden until asked for.</summary>
public sealed class NewLargeBannerAd : Behaviour
{
    private string _adUnitId = AdUnits.RectBanner;
    private BannerView? _bannerView;

    public BannerView? RectBannerView => _bannerView;

    public string AdUnitId
    {
        get => _adUnitId;
        // Read only when a view is created, so a change does not affect an existing view.
        set => _adUnitId = value;
    }

    /// <summary>Anchor of the rectangle banner for a `BannerRectAdPosition` value.</summary>
    public static AdPosition RectPosition(int value) => value switch
    {
        0 => AdPosition.Top,
        1 => AdPosition.Bottom,
        2 => AdPosition.TopLeft,
        3 => AdPosition.BottomLeft,
        4 => AdPosition.TopRight,
        5 => AdPosition.BottomRight,
        _ => AdPosition.BottomLeft,
    };

    public void LoadAd()
    {
        if (_bannerView == null) CreateBannerView();
        Log.Info("Loading banner ad.");
        // The handlers below capture this local, so they keep reporting on their own view even
        // after the field is cleared or replaced.
        var view = _bannerView!;
        view.LoadAd(new AdRequest());
        // Loading and showing are separate steps; without this the banner could appear before it
        // is asked for.
        view.Hide();
        view.OnBannerAdLoaded += () => MainThread.Post(() => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo()));
        view.OnBannerAdLoadFailed += error => MainThread.Post(() => Log.Error("Banner view failed to load an ad with error : " + error.GetMessage()));
        view.OnAdPaid += value => MainThread.Post(() => Log.Info("Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        view.OnAdImpressionRecorded += () => MainThread.Post(() => Log.Info("Banner view recorded an impression."));
        view.OnAdClicked += () => MainThread.Post(() => Log.Info("Banner view was clicked."));
        view.OnAdFullScreenContentOpened += () => MainThread.Post(() => Log.Info("Banner view full screen content opened."));
        view.OnAdFullScreenContentClosed += () => MainThread.Post(() => Log.Info("Banner view full screen content closed."));
    }

    public void CreateBannerView()
    {
        Log.Info("Creating banner view");
        if (_bannerView != null) DestroyAd();
        // Without a manager the value is 1, which gives Bottom. That differs from an unknown
        // remote value: 7, for example, falls to the default case of RectPosition and gives
        // BottomLeft.
        var position = CloudrigManager.Instance?.CloudrigData.BannerRectAdPosition ?? 1;
        Log.Info("BannerRectAdPosition= {0}", position);
        _bannerView = new BannerView(_adUnitId, AdSize.MediumRectangle, RectPosition(position));
    }

    public void ShowRectBannerAd() => _bannerView?.Show();

    public void HideRectBannerAd() => _bannerView?.Hide();

    public void DestroyAd()
    {
        if (_bannerView == null) return;
        Log.Info("Destroying banner view.");
        _bannerView.Destroy();
        // Clearing the field makes the next LoadAd build a new view, which reads the unit and
        // position again.
        _bannerView = null;
    }
}
