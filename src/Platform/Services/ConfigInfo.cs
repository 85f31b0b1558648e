namespace Platform.Services;

public enum LastFetchStatus
{
    Success,
    Failure,

    /// <summary>No fetch has finished yet.</summary>
    Pending,
}

public enum FetchFailureReason
{
    /// <summary>No failure (or none yet).</summary>
    Unknown,

    /// <summary>The answer (or the service address) could not be used.</summary>
    Invalid,

    /// <summary>The service asked us to wait; see <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,

    /// <summary>Network or server error.</summary>
    Error,
}

/// <summary>What the remote-settings service knows about its last fetch. Times are local.</summary>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);
