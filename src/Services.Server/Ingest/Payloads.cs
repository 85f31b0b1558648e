namespace Services.Server.Ingest;

// Wire shapes. Every field is nullable so a missing one gets a clear 400, not a serializer message.

public sealed class EventBatchPayload
{
    public List<EventPayload?>? Events { get; set; }
}

public sealed class EventPayload
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? Time { get; set; }
    public string? Session { get; set; }
}

public sealed class CrashPayload
{
    public string? Id { get; set; }
    public string? Time { get; set; }
    public string? Session { get; set; }
    public string? Exception { get; set; }
    public string? Stack { get; set; }
    public string? Scene { get; set; }
    public string? Version { get; set; }
    public bool? Fatal { get; set; }
}
