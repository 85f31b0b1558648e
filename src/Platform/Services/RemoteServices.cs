namespace Platform.Services;

/// <summary>The process's services backend. The host sets it at start-up; the embedded backend stands in otherwise.</summary>
public static class RemoteServices
{
    private static IRemoteServices? _current;

    public static IRemoteServices Current
    {
        get => _current ??= new EmbeddedRemoteServices(Application.ContentDirectory, Application.DataDirectory);
        set => _current = value;
    }

    public static bool IsSet => _current != null;

    /// <summary>The backend for a run: the service at <paramref name="serviceUrl"/>, or embedded when it is null.</summary>
    public static IRemoteServices Create(string? serviceUrl, string contentDirectory, string dataDirectory) =>
        serviceUrl == null ? new EmbeddedRemoteServices(contentDirectory, dataDirectory) : new HttpRemoteServices(serviceUrl, dataDirectory);

    /// <summary>Disposes the current backend (its queue is on disk) and forgets it.</summary>
    public static void Shutdown()
    {
        _current?.Dispose();
        _current = null;
    }
}
