using System.Globalization;

namespace Platform.Ads;

/// <summary>
/// A full-screen advertisement on screen: the view model the window draws and the player (or the
/// headless viewer) acts on. The close button appears after the profile's close delay; a rewarded
/// advertisement counts down its watch time and pays once it reaches zero, and closing it before
/// that forfeits the reward. Main thread only.
/// </summary>
public sealed class FullScreenPresentation
{
    private readonly FullScreenAd _ad;
    private readonly AdNetwork _network;
    private readonly Action<Reward>? _onReward;
    private int _shownCountdown = -1;
    private string _statusText = "";

    internal FullScreenPresentation(FullScreenAd ad, AdNetwork network, Action<Reward>? onReward)
    {
        _ad = ad;
        _network = network;
        _onReward = onReward;
        CloseButtonDelay = network.Profile.CloseButtonDelay;
        RewardDuration = ad.Format == AdFormat.Rewarded ? network.Profile.RewardedDuration : 0;
    }

    public AdFormat Format => _ad.Format;
    public HouseAd Creative => _ad.Creative;
    public bool IsTest => AdNetwork.IsTestUnit(_ad.AdUnitId);
    public double CloseButtonDelay { get; }
    public double RewardDuration { get; }
    public double OpenedAt { get; private set; }
    public double Elapsed { get; private set; }
    public bool IsOpen { get; private set; }
    public bool RewardEarned { get; private set; }
    public bool RewardForfeited { get; private set; }

    public bool IsRewarded => _ad.Format == AdFormat.Rewarded;

    public bool CloseButtonVisible => IsOpen && Elapsed >= CloseButtonDelay - 1e-9;

    /// <summary>Whole seconds of watching left before the reward (0 once earned).</summary>
    public int CountdownSeconds => IsRewarded && !RewardEarned ? (int)Math.Ceiling(Math.Max(0, RewardDuration - Elapsed) - 1e-9) : 0;

    public string CloseLabel => IsRewarded && !RewardEarned ? "Skip (no reward)" : "Close";

    /// <summary>"Reward in N s", "Reward earned!" or, before the close button, "Ad closes in N s".</summary>
    public string StatusText
    {
        get
        {
            // PERF: the text changes once a second; rebuilt only then.
            var key = IsRewarded ? (RewardEarned ? 0 : CountdownSeconds + 1) : (CloseButtonVisible ? 0 : (int)Math.Ceiling(CloseButtonDelay - Elapsed) + 1);
            if (key == _shownCountdown) return _statusText;
            _shownCountdown = key;
            _statusText = IsRewarded
                ? RewardEarned ? "Reward earned!" : "Reward in " + CountdownSeconds.ToString(CultureInfo.InvariantCulture) + " s"
                : CloseButtonVisible ? "" : "Ad closes in " + (key - 1).ToString(CultureInfo.InvariantCulture) + " s";
            return _statusText;
        }
    }

    /// <summary>The player pressed the call-to-action.</summary>
    public void Click()
    {
        if (IsOpen) _ad.RaiseClicked();
    }

    /// <summary>The player pressed the close button; ignored until it is visible.</summary>
    public bool Close()
    {
        if (!CloseButtonVisible) return false;
        if (IsRewarded && !RewardEarned) RewardForfeited = true;
        IsOpen = false;
        _network.Closed(this);
        _ad.RaiseClosed();
        return true;
    }

    internal void Open(double now)
    {
        IsOpen = true;
        OpenedAt = now;
        Elapsed = 0;
    }

    internal void Tick(double now)
    {
        if (!IsOpen) return;
        Elapsed = now - OpenedAt;
        if (IsRewarded && !RewardEarned && Elapsed >= RewardDuration - 1e-9)
        {
            RewardEarned = true;
            if (_onReward != null) _ad.RaiseReward(_onReward, RewardedAd.HouseReward);
        }
        var viewer = _network.Viewer;
        if (viewer == HeadlessViewer.CloseEarly && CloseButtonVisible) Close();
        else if (viewer == HeadlessViewer.WatchToEnd && CloseButtonVisible && (!IsRewarded || RewardEarned)) Close();
    }
}
