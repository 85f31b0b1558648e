using System.Globalization;
using Platform.Services;
using Platform.Threading;

/// <summary>
/// Starts the remote settings, analytics and crash reporting services, keeps the remote
/// settings record up to date and sends the game's analytics events ("V_140_" + name). Created in
/// the splash scene and kept for the whole run; every continuation runs on the frame thread.
/// </summary>
public sealed class CloudrigManager : Behaviour
{
    /// <summary>The fixed number in every sent event name.</summary>
    public const int AnalyticsVersion = 140;

    /// <summary>Prefixed names kept for reuse; event names beyond this many are built each time.</summary>
    private const int MaxCachedNames = 1024;

    private static CloudrigManager? _instance;

    private IRemoteConfig? _remoteConfig;
    private bool _isCloudrigInitializedFlag;
    private readonly ClsCloudrigData _cloudrigData = new();
    private readonly Dictionary<string, string> _sentNames = new(StringComparer.Ordinal);
    private IRemoteServices? _services;
    private bool _isDuplicate;

    /// <summary>The registered manager; when none is, the first active one in the loaded scenes (or none).</summary>
    public static CloudrigManager? Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            _instance = Engine.HasCurrent ? Engine.Current.FindObjectOfType<CloudrigManager>() : null;
            return _instance;
        }
    }

    public ClsCloudrigData CloudrigData => _cloudrigData;

    /// <summary>The services this manager uses; the process's backend unless a test sets its own.</summary>
    public IRemoteServices Services
    {
        get => _services ??= RemoteServices.Current;
        set => _services = value;
    }

    internal bool IsCloudrigInitialized => _isCloudrigInitializedFlag;

    /// <summary>
    /// Sends "V_140_" + <paramref name="eventName"/> once the services are up; before that the
    /// event is dropped without a trace.
    /// </summary>
    public void CustomCloudrigAnalytics(string eventName)
    {
        if (!_isCloudrigInitializedFlag) return;
        // PERF: the prefixed name is built once per event name, so a known name allocates nothing.
        if (!_sentNames.TryGetValue(eventName, out var name))
        {
            name = string.Format(CultureInfo.InvariantCulture, "V_{0}_{1}", AnalyticsVersion, eventName);
            if (_sentNames.Count < MaxCachedNames) _sentNames[eventName] = name;
        }
        Services.Analytics.LogEvent(name);
    }

    public void InitializeCloudrigRemoteConfig()
    {
        _remoteConfig = Services.RemoteConfig;
        _remoteConfig.OnConfigUpdateListener += ConfigUpdateListenerEventHandler;
        var defaults = new Dictionary<string, object>
        {
            ["IsSuperMissileShowAdPopupOn"] = true,
            ["StringKey"] = "",
            ["IsPreloadAds"] = true,
            ["SmartBannerPos"] = 0,
        };
        _remoteConfig.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ => FetchDataAsync());
        CustomCloudrigAnalytics("RemoteConfig_initialized");
    }

    /// <summary>Stops listening for real-time config updates.</summary>
    public void Destroy()
    {
        if (_remoteConfig != null) _remoteConfig.OnConfigUpdateListener -= ConfigUpdateListenerEventHandler;
    }

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            _isDuplicate = true;
            Destroy(GameObject);
            return;
        }
        _instance = this;
        MainThreadPump.EnsureOn(GameObject.Engine);
        Log.Info("Cloudrig record defaults: {0}", _cloudrigData);
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        InitializeCloudrig();
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        Destroy();
        _instance = null;
    }

    private void InitializeCloudrig()
    {
        Log.Info("Cloudrig services starting: {0}", Services.Description);
        Services.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all Cloudrig dependencies: {0}", status);
                return;
            }
            _ = Services.AppName;
            Services.Analytics.LogEvent("Cloudrig_Initialized");
            _isCloudrigInitializedFlag = true;
            InitializeCloudrigRemoteConfig();
            Services.Crashes.ReportUncaughtExceptionsAsFatal = true;
            CustomCloudrigAnalytics("GameLaunched");
            CustomCloudrigAnalytics("Cloudrig_Initialized");
        });
    }

    private void FetchDataAsync()
    {
        Log.Info("Fetching data...");
        _remoteConfig!.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(Task fetchTask)
    {
        if (!fetchTask.IsCompleted)
        {
            Log.Error("Retrieval hasn't finished.");
            return;
        }
        _ = fetchTask.Exception; // a failed fetch is reported through the service's info below
        var info = _remoteConfig!.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Log.Error("{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus);
            return;
        }
        ActivateData();
    }

    private void ConfigUpdateListenerEventHandler(object? sender, ConfigUpdateEventArgs update)
    {
        if (update.Error != ConfigUpdateError.None)
        {
            Log.Error("Error occurred while listening: {0}", update.Error);
            return;
        }
        Log.Info("Updated keys: " + string.Join(", ", update.UpdatedKeys));
        ActivateData();
    }

    /// <summary>Copies the active values into the record, in a fixed order; a value that does not read stops the pass there.</summary>
    private void ActivateData()
    {
        var config = _remoteConfig!;
        var info = config.Info;
        config.ActivateAsync().ContinueWithOnMainThread(_ =>
        {
            Log.Info("Remote data loaded and ready for use. Last fetch time {0}.", RemoteTimes.Text(info.FetchTime));
            var data = _cloudrigData;
            try
            {
                data.IsPreloadAds = config.GetValue("IsPreloadAds").BooleanValue;
                data.CanGotoGameplayFromTutorial = config.GetValue("CanGotoGameplayFromTutorial").BooleanValue;
                data.ShowReviewPanel = config.GetValue("ShowReviewPanel").BooleanValue;
                data.BannerAdPosition = unchecked((int)config.GetValue("BannerAdPosition").LongValue);
                data.BannerRectAdPosition = unchecked((int)config.GetValue("BannerRectAdPosition").LongValue);
                data.ShowAdAfterLevel = unchecked((int)config.GetValue("ShowAdAfterLevel").LongValue);
                data.BuildVersionName = config.GetValue("BuildVersionName").StringValue;
            }
            catch (FormatException e)
            {
                Log.Warning("Remote settings pass stopped: {0}", e.Message);
                return;
            }
            Log.Info("ActivateData(). Fetch Completed.");
            data.isDataFetched = true;
            Log.Info("isDataFetched= {0}", data.isDataFetched);
        });
    }
}
