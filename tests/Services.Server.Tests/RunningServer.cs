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

    /// <summary>
    /// Starts on the suite's backend: SQLite in <paramref name="dataDirectory"/>, or, when
    /// <see cref="TestDatabase.Backend"/> says postgres, a schema of the test database named after
    /// that directory (so a restart on the same directory finds the same data). A "--store" in
    /// <paramref name="extraArgs"/> wins.
    /// </summary>
    /// <param name="environmentToken">Value of the admin token environment variable; null leaves it unset.</param>
    public static Task<RunningServer> StartAsync(string dataDirectory, string? environmentToken = Token, params string[] extraArgs) =>
        StartAsync(dataDirectory, environmentToken, null, extraArgs);

    public static async Task<RunningServer> StartAsync(
        string dataDirectory, string? environmentToken, Action<WebApplicationBuilder>? configure, params string[] extraArgs)
    {
        var logs = new CapturedLogs();
        string[] store = extraArgs.Contains("--store") || TestDatabase.SuiteStore(dataDirectory) is not { } shared ? [] : ["--store", shared];
        string[] args = ["--urls", "http://127.0.0.1:0", "--data", dataDirectory, .. store, .. extraArgs];
        var app = ServerHost.Build(
            args,
            name => name == AdminTokenSource.EnvironmentVariable ? environmentToken : null,
            builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(logs);
                configure?.Invoke(builder);
            });
        await app.StartAsync();
        return new RunningServer(app, logs);
    }

    public IServiceProvider Services => _app.Services;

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

    public async Task<HttpResponseMessage> DeleteConfigAsync(string key, string? token = Token) =>
        await Client.SendAsync(AdminRequest(HttpMethod.Delete, "/v1/config/" + key, token));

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
