namespace Platform.Services;

public enum ConfigUpdateError
{
    None,

    /// <summary>The push stream dropped or could not be opened; it reconnects by itself.</summary>
    StreamError,

    /// <summary>A pushed change arrived but the new values could not be fetched.</summary>
    NotFetched,

    /// <summary>The push stream sent something we could not read.</summary>
    MessageInvalid,
}

/// <summary>A real-time config update: the keys that changed, or an error.</summary>
public sealed class ConfigUpdateEventArgs : EventArgs
{
    public ConfigUpdateEventArgs(IReadOnlyList<string> updatedKeys, ConfigUpdateError error = ConfigUpdateError.None)
    {
        UpdatedKeys = updatedKeys;
        Error = error;
    }

    public IReadOnlyList<string> UpdatedKeys { get; }
    public ConfigUpdateError Error { get; }
}
