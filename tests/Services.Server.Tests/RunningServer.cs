using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Services.Server.Hosting;

namespace Services.Server.Tests;

/// <summary>The real server, started in-process on a free local port.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Token = "test-admin-token-7f3a";

    private readonly WebApplication _app;

    private RunningServer(WebApplication app, CapturedLogs logs)
    {
        _app = app;
        Logs = logs;
        Address = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = Address };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    public CapturedLogs Logs { get; }

    /// <param name="environmentToken">Value of the admin token environment variable; null leaves it unset.</param>
    public static async Task<RunningServer> StartAsync(string dataDirectory, string? environmentToken = Token, params string[] extraArgs)
    {
        var logs = new CapturedLogs();
        string[] args = ["--urls", "http://127.0.0.1:0", "--data", dataDirectory, .. extraArgs];
        var app = ServerHost.Build(
            args,
            name => name == AdminTokenSource.EnvironmentVariable ? environmentToken : null,
            builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(logs);
            });
        await app.StartAsync();
        return new RunningServer(app, logs);
    }

    public HttpRequestMessage AdminRequest(HttpMethod method, string path, string? token = Token)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        return request;
    }

    public async Task<HttpResponseMessage> PutConfigAsync(string key, string value, string? token = Token)
    {
        var request = AdminRequest(HttpMethod.Put, "/v1/config/" + key, token);
        request.Content = new StringContent(value);
        return await Client.SendAsync(request);
    }

    public async Task<JsonElement> GetConfigAsync()
    {
        using var response = await Client.GetAsync("/v1/config");
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Stored events, newest first; null name means all.</summary>
    public async Task<List<JsonElement>> GetEventsAsync(string? name = null)
    {
        using var request = AdminRequest(HttpMethod.Get, name is null ? "/v1/events" : "/v1/events?name=" + name);
        using var response = await Client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return [.. body.GetProperty("events").EnumerateArray()];
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
