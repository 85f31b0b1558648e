namespace Platform.Services;

/// <summary>A fetch that did not succeed; the fetch task fails with it.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public FetchFailureReason Reason { get; } = reason;
}
