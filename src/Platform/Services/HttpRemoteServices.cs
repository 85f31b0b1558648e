namespace Platform.Services;

/// <summary>
/// The services through the studio's server: settings fetched and pushed over HTTP, events and
/// crash reports queued in the local database first and sent in batches by a background sender.
/// </summary>
public sealed class HttpRemoteServices : LocalBackedServices
{
    private readonly HttpServicesOptions _options;
    private readonly Uri? _baseAddress;
    private readonly string? _addressError;
    private readonly HttpRemoteConfig _config;
    private EventSender? _sender;

    public HttpRemoteServices(string serviceUrl, string dataDirectory, HttpServicesOptions? options = null)
        : base(dataDirectory, RecordState.Queued, (options ?? new HttpServicesOptions()).MaxQueuedEvents)
    {
        _options = options ?? new HttpServicesOptions();
        _addressError = ParseAddress(serviceUrl, out _baseAddress);
        DisplayAddress = _baseAddress?.ToString() ?? "(unusable address)";
        _config = new HttpRemoteConfig(_baseAddress, _options);
    }

    /// <summary>The service root as logged (never holds credentials: those are refused).</summary>
    public string DisplayAddress { get; }

    public override string Description => "service at " + DisplayAddress + " (events queued in " + Path.Combine(DataDirectory, LocalServiceDatabase.FileName) + ")";

    public override IRemoteConfig RemoteConfig => _config;

    public HttpRemoteConfig HttpConfig => _config;

    /// <summary>Events sent since start-up.</summary>
    public long SentCount => _sender?.SentCount ?? 0;

    /// <summary>The service root from a URL; an error text when it cannot serve as one.</summary>
    public static string? ParseAddress(string url, out Uri? baseAddress)
    {
        baseAddress = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the service address is not an absolute URL";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "the service address must start with http:// or https://";
        // Credentials in the address would end up in logs; the service needs none from the game.
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "the service address must not hold a user name or password";
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return "the service address must not have a query or fragment";
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        baseAddress = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return null;
    }

    protected override string? CheckConfiguration() => _addressError;

    protected override void DatabaseOpened(LocalServiceDatabase database) => _sender = new EventSender(_baseAddress!, database, _options);

    protected override void LocalRecordsStored() => _sender?.Wake();

    protected override void StopBackground()
    {
        _sender?.Dispose();
        _sender = null;
        _config.Dispose();
    }
}
