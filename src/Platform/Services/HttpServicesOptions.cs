namespace Platform.Services;

/// <summary>Tuning of the HTTP backend. Defaults suit a player's machine; tests shorten the waits.</summary>
public sealed class HttpServicesOptions
{
    /// <summary>Longest wait for one request (not the push stream). Default 10 s.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>First retry delay after a failed send; doubles up to <see cref="MaxSendBackoff"/>. Default 1 s.</summary>
    public TimeSpan InitialSendBackoff { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Longest retry delay of the sender. Default 60 s.</summary>
    public TimeSpan MaxSendBackoff { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>First reconnect delay of the push stream; doubles up to <see cref="MaxStreamBackoff"/>. Default 0.5 s.</summary>
    public TimeSpan InitialStreamBackoff { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>Longest reconnect delay of the push stream. Default 30 s.</summary>
    public TimeSpan MaxStreamBackoff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>A stream silent for this long (the server sends keep-alives every 15 s) is reopened. Default 45 s.</summary>
    public TimeSpan StreamSilenceLimit { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>Events per batch (the service takes at most 500). Default 100.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>Queued events kept while offline; the oldest go first. Default 10,000.</summary>
    public int MaxQueuedEvents { get; init; } = EventRecorder.DefaultQueueCap;

    /// <summary>Wait after a 429 without a usable Retry-After. Default 30 s.</summary>
    public TimeSpan DefaultThrottle { get; init; } = TimeSpan.FromSeconds(30);
}
