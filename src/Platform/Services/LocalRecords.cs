namespace Platform.Services;

/// <summary>Where a recorded event or crash report stands.</summary>
public enum RecordState
{
    /// <summary>Waiting to be sent to the service.</summary>
    Queued = 0,
    Sent = 1,

    /// <summary>Kept by the embedded backend; there is nowhere to send it.</summary>
    Local = 2,

    /// <summary>The service refused it for good (a bad batch); kept for inspection, not resent.</summary>
    Rejected = 3,
}

/// <summary>An analytics event in the local database. <see cref="Time"/> is ISO 8601 UTC.</summary>
public sealed record RecordedEvent(long Seq, string Id, string Name, string Time, string Session, RecordState State);

/// <summary>A crash report in the local database.</summary>
public sealed record CrashRecord(string Id, string Time, string Session, string Exception, string Stack, string Scene, string Version, bool Fatal);
