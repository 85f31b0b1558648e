using System.Collections;
using Platform.Services;
using Platform.UI;

/// <summary>
/// Shows the no-internet panel while the connectivity endpoint cannot be reached, checking every
/// 5 seconds of real time. Without a configured endpoint (the embedded services) it checks nothing.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    /// <summary>Real seconds between the end of one check and the start of the next.</summary>
    public float checkInterval = 5f;

    public Canvas? noInternetPanel;

    /// <summary>Replaces the run's check (tests); null uses <see cref="Connectivity.Current"/>.</summary>
    public IConnectivityCheck? check;

    private readonly CancellationTokenSource _cancel = new();

    /// <summary>Checks finished so far (tests and tools read it).</summary>
    public int ChecksDone { get; private set; }

    protected override void Start()
    {
        check ??= Connectivity.Current;
        if (noInternetPanel != null) noInternetPanel.Enabled = false;
        if (check == null) return;
        StartRoutine(Loop());
    }

    /// <summary>One extra check now, beside the loop; whichever finishes last decides the panel.</summary>
    public void RetryConnection()
    {
        if (check != null) StartRoutine(CheckOnce());
    }

    protected override void OnDestroy() => _cancel.Cancel();

    private IEnumerator Loop()
    {
        var wait = new WaitForSecondsRealtime(checkInterval);
        while (true)
        {
            yield return CheckOnce();
            yield return wait;
        }
    }

    private IEnumerator CheckOnce()
    {
        var task = check!.CheckAsync(_cancel.Token);
        while (!task.IsCompleted) yield return null;
        var ok = task.IsCompletedSuccessfully && task.Result;
        ChecksDone++;
        if (noInternetPanel != null) noInternetPanel.Enabled = !ok;
    }
}
