using System.Collections;
using Platform.UI;

/// <summary>The splash sequence: a ten-second progress fill, then the menu scene.</summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Seconds of the first fill stage.</summary>
    public float firstStageSeconds = 10f;

    /// <summary>Shows the fill as text until the image widgets exist.</summary>
    public Text? progressLabel;

    protected override void Start() => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        var timer = 0f;
        while (timer < firstStageSeconds)
        {
            timer += Time.DeltaTime;
            SetProgress(0.5f * timer / firstStageSeconds);
            yield return null;
        }
        var load = SceneManager.LoadSceneAsync(1);
        while (!load.IsDone)
        {
            SetProgress(0.5f + 0.5f * load.Progress);
            yield return null;
        }
    }

    private void SetProgress(float fill)
    {
        if (progressLabel != null) progressLabel.Value = ProgressText.Percent(fill);
    }
}
