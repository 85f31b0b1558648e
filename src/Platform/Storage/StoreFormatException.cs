namespace Platform.Storage;

/// <summary>The file is a database but not one of our stores (unknown schema version or layout).</summary>
internal sealed class StoreFormatException(string message) : Exception(message);
