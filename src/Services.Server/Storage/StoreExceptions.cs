namespace Services.Server.Storage;

/// <summary>The storage refuses writes or cannot be reached right now (full disk, read-only, database down).</summary>
public sealed class StoreUnavailableException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>The storage cannot be opened at start; the message is one line naming the place.</summary>
public sealed class StoreStartException(string message, Exception? inner = null) : Exception(message, inner);
