using System.Net;

namespace Services.Server.Hosting;

/// <summary>Settings read from the command line / configuration. Defaults suit one machine and the load test.</summary>
public sealed class ServerOptions
{
    /// <summary>Directory holding the SQLite file. Default: "data" under the working directory.</summary>
    public string DataDirectory { get; init; } = "data";

    /// <summary>A postgres:// address of the shared database; null keeps the SQLite file.</summary>
    public string? Store { get; init; }

    /// <summary>Proxies whose X-Forwarded-For is believed; empty means the connection's own address is the client.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>Requests one client address may make per window. Default 1000.</summary>
    public int RateLimitRequests { get; init; } = 1000;

    /// <summary>Length of the rate-limit window. Default 1 s.</summary>
    public TimeSpan RateLimitWindow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Gap between keep-alive comments on the config stream. Default 15 s, under common proxy idle timeouts.</summary>
    public TimeSpan StreamKeepAlive { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest accepted event batch body. Default 1 MB.</summary>
    public long MaxEventBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// Largest accepted crash report body. Default 256 KB: a report whose fields are at their
    /// longest still fits when every character is escaped as \uXXXX (six bytes each).
    /// </summary>
    public long MaxCrashBodyBytes { get; init; } = 256 * 1024;

    /// <summary>Largest accepted config value. Default 4 KB.</summary>
    public int MaxConfigValueBytes { get; init; } = 4 * 1024;
}
