using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Services.Server.Config;
using Services.Server.Ingest;
using Services.Server.Storage;
using Services.Server.Storage.Postgres;

namespace Services.Server.Hosting;

/// <summary>Builds the services web app from command-line arguments.</summary>
public static class ServerHost
{
    /// <summary>Kestrel's own body cap; each route sets its smaller one.</summary>
    public const long MaxAnyBodyBytes = 2 * 1024 * 1024;

    /// <summary>Environment variable holding the store address when --store is not given (keeps a password off the command line).</summary>
    public const string StoreVariable = "PARKING_STORE";

    /// <param name="args">e.g. --urls http://127.0.0.1:5080 --data DIR [--store postgres://...] [--admin-token-file FILE] [--trusted-proxies A,B] [--rate-limit-requests N] [--rate-limit-window-seconds S] [--stream-keepalive-seconds S]</param>
    /// <param name="environment">Environment lookup (admin token and store variables).</param>
    /// <param name="configure">Extra builder set-up, run after the server's own registrations.</param>
    /// <exception cref="StoreStartException">The storage cannot be opened; the message is one line for the operator.</exception>
    public static WebApplication Build(string[] args, Func<string, string?> environment, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxAnyBodyBytes;
            kestrel.AddServerHeader = false;
        });
        // Per-request framework lines would drown ours at load-test rates.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(TimeProvider.System);

        var config = builder.Configuration;
        var defaults = new ServerOptions();
        var badSettings = new List<string>();
        var options = new ServerOptions
        {
            DataDirectory = config["data"] ?? defaults.DataDirectory,
            Store = NullIfEmpty(config["store"]) ?? NullIfEmpty(environment(StoreVariable)),
            TrustedProxies = Addresses(config["trusted-proxies"], badSettings),
            RateLimitRequests = (int)Positive(config, "rate-limit-requests", defaults.RateLimitRequests, badSettings),
            RateLimitWindow = TimeSpan.FromSeconds(Positive(config, "rate-limit-window-seconds", defaults.RateLimitWindow.TotalSeconds, badSettings)),
            StreamKeepAlive = TimeSpan.FromSeconds(Positive(config, "stream-keepalive-seconds", defaults.StreamKeepAlive.TotalSeconds, badSettings)),
        };

        builder.Services.AddSingleton(options);
        var postgres = options.Store is null ? null : PostgresAddress.Parse(options.Store);
        if (postgres is null)
        {
            builder.Services.AddSingleton<IServiceStore>(_ => new SqliteServiceStore(options.DataDirectory, ConfigDefaults.Values));
            builder.Services.AddSingleton<IConfigChangeFeed, InProcessConfigChangeFeed>();
        }
        else
        {
            builder.Services.AddSingleton(provider => new PostgresServiceStore(postgres, ConfigDefaults.Values));
            builder.Services.AddSingleton<IServiceStore>(provider => provider.GetRequiredService<PostgresServiceStore>());
            builder.Services.AddSingleton<IConfigChangeFeed>(provider => new PostgresConfigChangeFeed(
                provider.GetRequiredService<PostgresServiceStore>(), provider.GetRequiredService<ILogger<PostgresConfigChangeFeed>>()));
        }
        builder.Services.AddSingleton<EventWriteQueue>();
        builder.Services.AddSingleton<ConfigCache>();
        builder.Services.AddSingleton<StoreFaults>();
        builder.Services.AddSingleton(provider => new AdminGate(
            AdminTokenSource.Resolve(config["admin-token-file"], environment, provider.GetRequiredService<ILogger<AdminGate>>()),
            provider.GetRequiredService<ILogger<AdminGate>>()));
        RateLimiting.Add(builder.Services, options);
        // Last, so a caller may replace any of the above (tests swap the loggers, the clock or the store).
        configure?.Invoke(builder);

        var app = builder.Build();
        foreach (var bad in badSettings)
        {
            app.Logger.LogWarning("Setting {Setting} is not valid; using its default", bad);
        }
        // Open the store, the change feed and the token now, so a bad store fails at start, not on the first call.
        var store = app.Services.GetRequiredService<IServiceStore>();
        app.Services.GetRequiredService<IConfigChangeFeed>();
        app.Services.GetRequiredService<ConfigCache>();
        app.Services.GetRequiredService<AdminGate>();
        app.Logger.LogInformation("Store {Store}; rate limit {Requests} requests per {Window} s per client{Proxies}",
            store.Description, options.RateLimitRequests, options.RateLimitWindow.TotalSeconds,
            options.TrustedProxies.Count == 0 ? "" : "; forwarded addresses believed from " + string.Join(", ", options.TrustedProxies));

        app.Use(app.Services.GetRequiredService<StoreFaults>().Wrap);
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            // The defaults trust loopback; only the proxies named here may speak for a client.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }
            app.UseForwardedHeaders(forwarded);
        }
        app.UseStatusCodePages(ReasonForBareStatus);
        app.UseRateLimiter();
        app.MapGet("/generate_204", () => Results.StatusCode(StatusCodes.Status204NoContent));
        ConfigEndpoints.Map(app);
        EventEndpoints.Map(app);
        return app;
    }

    /// <summary>Every error answer carries a reason, also the ones the framework makes (bad route values, unknown routes).</summary>
    private static async Task ReasonForBareStatus(StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        var reason = response.StatusCode switch
        {
            StatusCodes.Status400BadRequest => "the request is malformed",
            StatusCodes.Status404NotFound => "no such route",
            StatusCodes.Status405MethodNotAllowed => "method not allowed on this route",
            _ => "request failed",
        };
        await response.WriteAsJsonAsync(new { error = reason });
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    private static IReadOnlyList<IPAddress> Addresses(string? text, List<string> badSettings)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }
        var addresses = new List<IPAddress>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(part, out var address))
            {
                badSettings.Add("trusted-proxies");
                return [];
            }
            addresses.Add(address);
        }
        return addresses;
    }

    private static double Positive(IConfiguration config, string key, double fallback, List<string> badSettings)
    {
        var text = config[key];
        if (text is null)
        {
            return fallback;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && value <= int.MaxValue)
        {
            return value;
        }
        badSettings.Add(key);
        return fallback;
    }
}
