/*
 * Serves remote settings from a JSON file, choosing the file anew at each fetch that is not
 * answered from the cache. FetchAsync does its work on the calling thread and returns a finished
 * task; the outcome is recorded in the inherited Values, whose last status and success time decide
 * whether the next call may skip reading.
 */
namespace Platform.Services;

/// <summary>
/// Remote settings without a server: the data directory's remote-settings.json when there is one,
/// else the one in the game's content. Every fetch reads the file again.
/// </summary>
public sealed class EmbeddedRemoteConfig : RemoteConfigBase
{
    private readonly string _contentFile;
    private readonly string _overrideFile;

    public EmbeddedRemoteConfig(string contentDirectory, string dataDirectory)
    {
        _contentFile = Path.Combine(contentDirectory, RemoteSettingsFile.FileName);
        _overrideFile = Path.Combine(dataDirectory, RemoteSettingsFile.FileName);
    }

    /// <summary>The file a fetch reads now.</summary>
    public string SourceFile => File.Exists(_overrideFile) ? _overrideFile : _contentFile;

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = DateTime.UtcNow;
        // Only a success is cached, so a failed fetch is retried at once. With a one-hour
        // expiration, a call 30 minutes after a success returns here and one at 60 minutes reads
        // again; zero forces a read.
        if (cacheExpiration > TimeSpan.Zero && Values.Info.LastFetchStatus == LastFetchStatus.Success && now - Values.LastSuccessUtc < cacheExpiration)
            return Task.CompletedTask;
        // Taken once, so the check, the read and the messages concern the same path.
        var file = SourceFile;
        if (!File.Exists(file))
        {
            Values.FetchFailed(FetchFailureReason.Error);
            Log.Error("Remote settings file {0} is missing", file);
            return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Error, "no remote settings file at " + file));
        }
        try
        {
            // Read runs first: if it throws, FetchSucceeded is not reached.
            Values.FetchSucceeded(RemoteSettingsFile.Read(file), now);
            return Task.CompletedTask;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // Also covers a file that vanishes or is locked after the existence check.
            Values.FetchFailed(FetchFailureReason.Invalid);
            Log.Error("Remote settings file {0} is unusable ({1}); keeping the current values", file, e.Message);
            return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Invalid, "unusable remote settings file " + file + ": " + e.Message));
        }
    }
}
