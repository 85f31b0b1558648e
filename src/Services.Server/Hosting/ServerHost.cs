using System.Globalization;
using Services.Server.Config;
using Services.Server.Ingest;
using Services.Server.Storage;

namespace Services.Server.Hosting;

/// <summary>Builds the services web app from command-line arguments.</summary>
public static class ServerHost
{
    /// <summary>Kestrel's own body cap; each route sets its smaller one.</summary>
    public const long MaxAnyBodyBytes = 2 * 1024 * 1024;

    /// <param name="args">e.g. --urls http://127.0.0.1:5080 --data DIR [--admin-token-file FILE] [--rate-limit-requests N] [--rate-limit-window-seconds S] [--stream-keepalive-seconds S]</param>
    /// <param name="environment">Environment lookup (for the admin token variable).</param>
    /// <param name="configure">Extra builder set-up (tests swap the loggers).</param>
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
        configure?.Invoke(builder);

        var config = builder.Configuration;
        var defaults = new ServerOptions();
        var badSettings = new List<string>();
        var options = new ServerOptions
        {
            DataDirectory = config["data"] ?? defaults.DataDirectory,
            RateLimitRequests = (int)Positive(config, "rate-limit-requests", defaults.RateLimitRequests, badSettings),
            RateLimitWindow = TimeSpan.FromSeconds(Positive(config, "rate-limit-window-seconds", defaults.RateLimitWindow.TotalSeconds, badSettings)),
            StreamKeepAlive = TimeSpan.FromSeconds(Positive(config, "stream-keepalive-seconds", defaults.StreamKeepAlive.TotalSeconds, badSettings)),
        };

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IServiceStore>(_ => new SqliteServiceStore(options.DataDirectory, ConfigDefaults.Values));
        builder.Services.AddSingleton<IConfigChangeFeed, InProcessConfigChangeFeed>();
        builder.Services.AddSingleton(provider => new AdminGate(
            AdminTokenSource.Resolve(config["admin-token-file"], environment, provider.GetRequiredService<ILogger<AdminGate>>()),
            provider.GetRequiredService<ILogger<AdminGate>>()));
        RateLimiting.Add(builder.Services, options);

        var app = builder.Build();
        foreach (var bad in badSettings)
        {
            app.Logger.LogWarning("Setting {Setting} is not a positive number; using its default", bad);
        }
        // Open the store and read the token now, so a bad data directory fails at start, not on the first call.
        app.Services.GetRequiredService<IServiceStore>();
        app.Services.GetRequiredService<AdminGate>();
        app.Logger.LogInformation("Data directory {Directory}; rate limit {Requests} requests per {Window} s per client",
            Path.GetFullPath(options.DataDirectory), options.RateLimitRequests, options.RateLimitWindow.TotalSeconds);

        app.UseRateLimiter();
        app.MapGet("/generate_204", () => Results.StatusCode(StatusCodes.Status204NoContent));
        ConfigEndpoints.Map(app);
        EventEndpoints.Map(app);
        return app;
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
