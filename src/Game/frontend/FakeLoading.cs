using System.Collections;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The loading panel of the menu and gameplay scenes: five seconds of fill to half, the loading
/// interstitial, then the asynchronous load of the next scene filling the rest, with the
/// medium-rectangle banner shown around the advertisement. In the menu scene, switching the panel
/// on is what starts the gameplay scene; elsewhere <see cref="ShowFakeLoading"/> drives it.
/// </summary>
public sealed class FakeLoading : Behaviour
{
    /// <summary>Seconds of the first fill stage.</summary>
    public float firstStageSeconds = 5f;

    /// <summary>Real seconds before the rectangle banner routine starts, and its own wait in game time.</summary>
    public float bannerDelay = 0.3f;
    public float bannerStepDelay = 0.1f;

    public Image? loadingFill;
    public Text? progressLabel;

    private Action? _action;
    private volatile bool _adClosed;
    private Action? _delayedBanner;

    public bool adClosed => _adClosed;

    /// <summary>Runs once instead of hiding the panel at the next <see cref="HidelargeBannerEvent"/>.</summary>
    public void SetAction(Action action) => _action = action;

    public void OnAdClosed() => _adClosed = true;

    /// <summary>Starts the loading sequence towards a scene (the caller has switched the panel on).</summary>
    public void ShowFakeLoading(int sceneNumber) => StartRoutine(Sequence(sceneNumber));

    public void HidelargeBannerEvent()
    {
        if (_action != null)
        {
            var action = _action;
            _action = null;
            action();
            return;
        }
        GameObject.SetActive(false);
    }

    protected override void Awake() => SetProgress(0f);

    protected override void Start()
    {
        if (SceneManager.GetActiveScene().BuildIndex != SceneBuilders.Menu) return;
        StartRoutine(Sequence(SceneBuilders.Gameplay));
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.HideLargeRectBannerLeftCorner();
    }

    private IEnumerator Sequence(int sceneNumber)
    {
        var timer = 0f;
        ScheduleBanner();
        while (timer < firstStageSeconds)
        {
            timer += Time.DeltaTime;
            SetProgress(Mathf.Clamp01(timer / firstStageSeconds) * 0.5f);
            yield return null;
        }

        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed)
        {
            ads.HideLargeRectBannerLeftCorner();
            if (ads.InterstialNormalLoading != null) ads.InterstialNormalLoading.ShowSplashInterstitialAd(OnAdClosed);
            else OnAdClosed();
        }
        else OnAdClosed();
        while (!_adClosed) yield return null;

        ScheduleBanner();
        var load = SceneManager.LoadSceneAsync(sceneNumber);
        while (!load.IsDone)
        {
            SetProgress(0.5f + load.Progress * 0.5f);
            yield return null;
        }
    }

    private void ScheduleBanner()
    {
        TweenSystem.EnsureOn(GameObject.Engine);
        Tweens.DelayedCall(bannerDelay, _delayedBanner ??= DelayedBanner, true);
    }

    private void DelayedBanner()
    {
        if (IsDestroyed || GameObject.IsDestroyed || !IsActiveAndEnabled) return;
        Log.Info("here/////");
        StartRoutine(ShowRectBanner());
    }

    private IEnumerator ShowRectBanner()
    {
        yield return new WaitForSeconds(bannerStepDelay);
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) yield break;
        ads.HideBanner();
        ads.ShowRectBannerBottomLeftCorner();
    }

    private void SetProgress(float fill)
    {
        if (loadingFill != null) loadingFill.FillAmount = fill;
        if (progressLabel != null) progressLabel.Value = ProgressText.Percent(fill);
    }
}
