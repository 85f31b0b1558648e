namespace Platform.Services;

/// <summary>
/// What both backends share: the session, the local database in the data directory (opened by
/// the dependency check), the event recorder and the crash reporter.
/// </summary>
public abstract class LocalBackedServices : IRemoteServices, IAnalytics
{
    private readonly RecordState _recordState;
    private readonly int _queueCap;
    private volatile EventRecorder? _recorder;
    private LocalServiceDatabase? _database;
    private bool _disposed;

    protected LocalBackedServices(string dataDirectory, RecordState recordState, int queueCap)
    {
        DataDirectory = dataDirectory;
        _recordState = recordState;
        _queueCap = queueCap;
        Session = Guid.NewGuid().ToString("N");
        var crashes = new CrashReporter(() => _database, Session, recordState, () => _recorder?.Flush());
        crashes.Stored = LocalRecordsStored;
        Crashes = crashes;
    }

    public string DataDirectory { get; }

    /// <summary>Identifies this run in every event and crash report.</summary>
    public string Session { get; }

    public abstract string Description { get; }
    public string UnavailableReason { get; protected set; } = "";
    public string AppName => "[DEFAULT]";
    public abstract IRemoteConfig RemoteConfig { get; }
    public IAnalytics Analytics => this;
    public ICrashReporter Crashes { get; }

    /// <summary>The open local database, once the dependency check passed.</summary>
    public LocalServiceDatabase? Database => _database;

    public EventRecorder? Recorder => _recorder;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (_disposed) return Fail(DependencyStatus.UnavailableDisabled, "the services were shut down");
        var configError = CheckConfiguration();
        if (configError != null) return Fail(DependencyStatus.UnavailableInvalid, configError);
        if (_database == null)
        {
            try
            {
                _database = LocalServiceDatabase.Open(DataDirectory);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                return Fail(DependencyStatus.UnavailableStorage, "the local database in " + DataDirectory + " cannot be opened: " + e.Message);
            }
            var recorder = new EventRecorder(_database, Session, _recordState, _queueCap);
            recorder.Stored = LocalRecordsStored;
            _recorder = recorder;
            DatabaseOpened(_database);
        }
        UnavailableReason = "";
        return Task.FromResult(DependencyStatus.Available);
    }

    // PERF: the frame-thread analytics call; events before the dependency check are dropped.
    public void LogEvent(string name) => _recorder?.LogEvent(name);

    public void Flush() => _recorder?.Flush();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopBackground();
        _recorder?.Dispose();
        _recorder = null;
        _database?.Dispose();
        _database = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>A configuration problem, or null when the backend is configured.</summary>
    protected virtual string? CheckConfiguration() => null;

    protected virtual void DatabaseOpened(LocalServiceDatabase database) { }

    /// <summary>Events or a crash report reached the database (called on the writing thread).</summary>
    protected virtual void LocalRecordsStored() { }

    /// <summary>Stops background work before the database closes.</summary>
    protected virtual void StopBackground() { }

    private Task<DependencyStatus> Fail(DependencyStatus status, string reason)
    {
        UnavailableReason = reason;
        Log.Warning("Services unavailable ({0}): {1}", status, reason);
        return Task.FromResult(status);
    }
}
