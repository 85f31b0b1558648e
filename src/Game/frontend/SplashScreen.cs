using System.Collections;
using Platform.UI;

/// <summary>
/// The splash sequence: a ten-second fill to half, the opening interstitial, then the menu scene's
/// load filling the second half.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Seconds of the first fill stage.</summary>
    public float firstStageSeconds = 10f;

    public Image? progressBar;

    /// <summary>The fill as a percentage, beside the bar.</summary>
    public Text? progressLabel;

    // Set from the advertisement's close callback, which may come from another thread.
    private volatile bool _adClosed;

    public bool adClosed => _adClosed;

    public void OnAdClosed() => _adClosed = true;

    protected override void Start() => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        var timer = 0f;
        do
        {
            timer += Time.DeltaTime;
            SetProgress(Mathf.Clamp01(timer / firstStageSeconds) * 0.5f);
            yield return null;
        }
        while (timer < firstStageSeconds);

        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed && ads.InterstitialSplashAdSO != null) ads.InterstitialSplashAdSO.ShowSplashInterstitialAd(OnAdClosed);
        else OnAdClosed();
        CloudrigManager.Instance?.CustomCloudrigAnalytics("loadingScreen_after_splashAd");
        while (!_adClosed) yield return null;

        var load = SceneManager.LoadSceneAsync(SceneBuilders.Menu);
        while (!load.IsDone)
        {
            SetProgress(0.5f + load.Progress * 0.5f);
            yield return null;
        }
    }

    private void SetProgress(float fill)
    {
        if (progressBar != null) progressBar.FillAmount = fill;
        if (progressLabel != null) progressLabel.Value = ProgressText.Percent(fill);
    }
}
