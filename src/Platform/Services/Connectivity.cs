namespace Platform.Services;

/// <summary>Asks whether the internet can be reached.</summary>
public interface IConnectivityCheck
{
    /// <summary>True when the endpoint answered with a status below 400 within the timeout.</summary>
    Task<bool> CheckAsync(CancellationToken cancellation);
}

/// <summary>The run's connectivity check; null when none is configured (the embedded services need no network).</summary>
public static class Connectivity
{
    public static IConnectivityCheck? Current { get; set; }
}

/// <summary>An HTTP GET to an endpoint that answers 204; no network, a failed look-up, a timeout or an error status fail.</summary>
public sealed class HttpConnectivityCheck : IConnectivityCheck, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient _client;

    public HttpConnectivityCheck(Uri endpoint, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        if (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("The connectivity endpoint must be an http or https address.", nameof(endpoint));
        Endpoint = endpoint;
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = timeout ?? DefaultTimeout;
    }

    public Uri Endpoint { get; }

    public async Task<bool> CheckAsync(CancellationToken cancellation)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Endpoint);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            return (int)response.StatusCode < 400;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
