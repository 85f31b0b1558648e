using Platform.Services;

/// <summary>
/// Starts the services on its own and offers the raw event call. Its dependency continuation runs
/// on a worker thread, so the gate is an atomic flag.
/// </summary>
public sealed class CloudrigInitializationProcess : Behaviour
{
    private static int _isCloudrigInitializedFlag;
    private static IRemoteServices? _services;

    /// <summary>The services used; the process's backend unless a test sets its own.</summary>
    public IRemoteServices? Services { get; set; }

    internal static bool IsInitialized => Volatile.Read(ref _isCloudrigInitializedFlag) == 1;

    /// <summary>Sends <paramref name="s"/> as it is, once this component's start-up succeeded.</summary>
    public static void CustomCloudrigLogEvent(string s)
    {
        if (Volatile.Read(ref _isCloudrigInitializedFlag) == 1) _services?.Analytics.LogEvent(s);
    }

    /// <summary>Closes the gate (a fresh run in tests).</summary>
    internal static void ResetForNewRun()
    {
        Volatile.Write(ref _isCloudrigInitializedFlag, 0);
        _services = null;
    }

    protected override void Start()
    {
        var services = Services ??= RemoteServices.Current;
        services.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                _ = services.AppName;
                services.Crashes.ReportUncaughtExceptionsAsFatal = true;
                _services = services;
                // The start event goes first, so no raw event let through the gate can precede it.
                services.Analytics.LogEvent("cloudrig_initialized");
                Volatile.Write(ref _isCloudrigInitializedFlag, 1);
            }
            else
            {
                Log.Error("Could not resolve all Cloudrig dependencies: {0}", status);
                Volatile.Write(ref _isCloudrigInitializedFlag, 0);
            }
        }, TaskScheduler.Default);
    }
}
