/*
 * Start waits for the service's dependency check, then launches two paths that share one cached
 * Config. InitializationPath sets a default, fetches through FetchDataAsync and lets FetchComplete
 * log the outcome and activate the values. FetchAndApplyPath does its own fetch and activation and
 * then writes the stored position. Neither path waits for the other. EnableAutoFetch adds a
 * listener that activates pushed updates, and OnDestroy removes it.
 */
using Platform.Services;
using Platform.Storage;
using Platform.Threading;

/// <summary>
/// Copies the remote "banner_position" into the stored key "AdPos", fetching twice through two
/// independent paths. Shares the remote-settings service with <see cref="CloudrigManager"/>.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    public const string AdPosKey = StoredKeys.AdPos;

    /// <summary>
    /// Becomes true when the defaults task has ended and the first fetch has been started, so it
    /// does not tell whether that fetch succeeded.
    /// </summary>
    public bool isCloudrigInitialized;

    private IRemoteConfig? _config;

    /// <summary>The services used; the process's backend unless a test sets its own.</summary>
    public IRemoteServices? Services { get; set; }

    /// <summary>
    /// Resolved on first use and then kept, so a test must set Services before anything reads this.
    /// </summary>
    private IRemoteConfig Config => _config ??= (Services ??= RemoteServices.Current).RemoteConfig;

    /// <summary>
    /// Returns the continuation's task, so a caller waits until FetchComplete has run but not for
    /// the activation it starts.
    /// </summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        return Config.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    /// <summary>
    /// Pair each call with DisableAutoFetch: a second subscription would run the handler twice per
    /// update, and one removal takes away one of them.
    /// </summary>
    public void EnableAutoFetch()
    {
        Log.Info("Enabling auto-fetch:");
        Config.OnConfigUpdateListener += ConfigUpdateHandler;
    }

    public void DisableAutoFetch()
    {
        Log.Info("Disabling auto-fetch:");
        Config.OnConfigUpdateListener -= ConfigUpdateHandler;
    }

    /// <summary>"banner_position" as stored: truncated toward zero, clamped to the 32-bit range.</summary>
    public static int ToStoredPosition(double value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)Math.Truncate(value);

    protected override void Start()
    {
        MainThreadPump.EnsureOn(GameObject.Engine);
        var services = Services ??= RemoteServices.Current;
        services.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // Completion is tested first because reading Result of a failed or cancelled task
            // would throw.
            if (!task.IsCompletedSuccessfully || task.Result != DependencyStatus.Available)
            {
                Log.Error("Cloudrig not available");
                return;
            }
            InitializationPath();
            FetchAndApplyPath();
        });
    }

    protected override void OnDestroy()
    {
        // Uses the field, not Config, so that teardown does not resolve the service merely to
        // unsubscribe.
        if (_config != null) _config.OnConfigUpdateListener -= ConfigUpdateHandler;
    }

    private void InitializationPath()
    {
        var defaults = new Dictionary<string, object> { ["banner_ad_position"] = 0 };
        Config.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
        {
            FetchDataAsync();
            isCloudrigInitialized = true;
        });
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else Log.Info("Fetch completed successfully!");
        // Reading Exception marks a faulted fetch as observed; the switch below then goes by the
        // service's own status.
        _ = fetchTask.Exception;

        var info = Config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log.Info("Fetch throttled until " + RemoteTimes.Text(info.ThrottledEndTime));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                // Taken before activation, so the log shows this fetch's time even if another
                // fetch finishes meanwhile.
                var fetchTime = info.FetchTime;
                Config.ActivateAsync().ContinueWithOnMainThread(_ =>
                    Log.Info("Remote data loaded and ready (last fetch time {0}).", RemoteTimes.Text(fetchTime)));
                break;
        }
    }

    private void FetchAndApplyPath()
    {
        _ = Config.SetDefaultsAsync(new Dictionary<string, object>());
        Config.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(task =>
        {
            _ = task.Exception;
            if (!task.IsCompletedSuccessfully)
            {
                Log.Warning("Failed to fetch remote config");
                return;
            }
            Log.Info("Remote config fetched!");
            Config.ActivateAsync().ContinueWithOnMainThread(_ =>
            {
                var value = Config.GetValue("banner_position");
                if (!value.TryGetDouble(out var position))
                {
                    Log.Info("Remote value \"banner_position\" is not a number; \"AdPos\" unchanged");
                    return;
                }
                // For example, 2.9 is stored as 2, -2.9 as -2 and 3e9 as 2147483647.
                Prefs.SetInt(AdPosKey, ToStoredPosition(position));
                Prefs.Save();
            });
        });
    }

    /// <summary>
    /// Activates a pushed config but leaves "AdPos" as it is; that key is written in
    /// FetchAndApplyPath.
    /// </summary>
    private void ConfigUpdateHandler(object? sender, ConfigUpdateEventArgs update)
    {
        if (update.Error != ConfigUpdateError.None)
        {
            Log.Error("Error occurred while listening: {0}", update.Error);
            return;
        }
        Log.Info("Auto-fetch has received a new config. Updated keys: {0}", string.Join(", ", update.UpdatedKeys));
        var fetchTime = Config.Info.FetchTime;
        Config.ActivateAsync().ContinueWithOnMainThread(_ =>
            Log.Info("Remote data loaded and ready (last fetch time {0}).", RemoteTimes.Text(fetchTime)));
    }
}
