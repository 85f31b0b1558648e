namespace Platform.Services;

/// <summary>
/// The default backend, for a machine without a server: remote values from remote-settings.json
/// (the data directory's copy overrides the content's), events and crash reports kept in the data
/// directory's local database.
/// </summary>
public sealed class EmbeddedRemoteServices : LocalBackedServices
{
    private readonly EmbeddedRemoteConfig _config;

    public EmbeddedRemoteServices(string contentDirectory, string dataDirectory, int queueCap = EventRecorder.DefaultQueueCap)
        : base(dataDirectory, RecordState.Local, queueCap)
    {
        _config = new EmbeddedRemoteConfig(contentDirectory, dataDirectory);
    }

    public override string Description => "embedded (remote settings from " + _config.SourceFile + ", events in " + Path.Combine(DataDirectory, LocalServiceDatabase.FileName) + ")";

    public override IRemoteConfig RemoteConfig => _config;
}
