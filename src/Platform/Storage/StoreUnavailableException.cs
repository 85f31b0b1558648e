namespace Platform.Storage;

/// <summary>The store file could not be opened for a reason other than damage (permissions, disk, locks).</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : IOException(message, inner);
