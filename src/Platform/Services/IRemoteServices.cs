namespace Platform.Services;

/// <summary>The remote settings, analytics and crash reporting package, behind one backend.</summary>
public interface IRemoteServices : IDisposable
{
    /// <summary>Human-readable backend description for the start-up log.</summary>
    string Description { get; }

    /// <summary>Checks that the backend is configured and its local database opens.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Why the last dependency check failed; empty when available.</summary>
    string UnavailableReason { get; }

    /// <summary>The default application instance's name.</summary>
    string AppName { get; }

    IRemoteConfig RemoteConfig { get; }
    IAnalytics Analytics { get; }
    ICrashReporter Crashes { get; }

    /// <summary>Writes everything recorded so far to the local database (before a crash exit).</summary>
    void Flush();
}
