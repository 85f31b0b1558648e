namespace Services.Server.Hosting;

/// <summary>Settings read from the command line / configuration. Defaults suit one machine and the load test.</summary>
public sealed class ServerOptions
{
    /// <summary>Directory holding the SQLite file. Default: "data" under the working directory.</summary>
    public string DataDirectory { get; init; } = "data";

    /// <summary>Requests one client address may make per window. Default 1000.</summary>
    public int RateLimitRequests { get; init; } = 1000;

    /// <summary>Length of the rate-limit window. Default 1 s.</summary>
    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Gap between keep-alive comments on the config stream. Default 15 s, under common proxy idle timeouts.</summary>
    public TimeSpan StreamKeepAlive { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest accepted event batch body. Default 1 MB.</summary>
    public long MaxEventBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>Largest accepted crash report body. Default 64 KB.</summary>
    public long MaxCrashBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Largest accepted config value. Default 4 KB.</summary>
    public int MaxConfigValueBytes { get; init; } = 4 * 1024;
}
