namespace Platform.Services;

/// <summary>Answer of the services' dependency check.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>The backend is not configured properly (for instance a bad service address).</summary>
    UnavailableInvalid,

    /// <summary>The local database in the data directory cannot be opened.</summary>
    UnavailableStorage,

    /// <summary>The services were shut down.</summary>
    UnavailableDisabled,

    /// <summary>The check itself failed.</summary>
    UnavailableOther,
}
