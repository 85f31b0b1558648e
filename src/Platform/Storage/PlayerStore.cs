namespace Platform.Storage;

/// <summary>
/// The player's store in a data directory: "player.db" guarded by the directory lock.
/// Dispose saves unflushed writes, closes the file and releases the lock.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const string FileName = "player.db";

    private readonly DataDirectoryLock _lock;

    private PlayerStore(string dataDirectory, DataDirectoryLock directoryLock, SqliteKeyValueStore store)
    {
        DataDirectory = dataDirectory;
        _lock = directoryLock;
        Store = store;
    }

    public string DataDirectory { get; }
    public SqliteKeyValueStore Store { get; }
    public string FilePath => Store.FilePath;

    /// <exception cref="DataDirectoryInUseException">Another copy of the game uses the directory.</exception>
    /// <exception cref="StoreUnavailableException">The store file cannot be opened or created.</exception>
    public static PlayerStore Open(string dataDirectory)
    {
        dataDirectory = Path.GetFullPath(dataDirectory);
        return OpenLocked(dataDirectory, DataDirectoryLock.Acquire(dataDirectory));
    }

    /// <summary>
    /// Takes the directory lock at once (a second copy is refused before anything else happens) and
    /// opens the store file on a worker thread, so the window can open meanwhile.
    /// </summary>
    /// <exception cref="DataDirectoryInUseException">Another copy of the game uses the directory (thrown here, not by the task).</exception>
    /// <exception cref="StoreUnavailableException">The directory cannot be created (here) or the file opened (by the task).</exception>
    public static Task<PlayerStore> OpenInBackground(string dataDirectory)
    {
        dataDirectory = Path.GetFullPath(dataDirectory);
        var directoryLock = DataDirectoryLock.Acquire(dataDirectory);
        return Task.Run(() => OpenLocked(dataDirectory, directoryLock));
    }

    /// <summary>Opens the store file under a lock already taken; the lock is released if the file cannot be opened.</summary>
    private static PlayerStore OpenLocked(string dataDirectory, DataDirectoryLock directoryLock)
    {
        try
        {
            var store = SqliteKeyValueStore.Open(Path.Combine(dataDirectory, FileName));
            return new PlayerStore(dataDirectory, directoryLock, store);
        }
        catch
        {
            directoryLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Store.Dispose();
        }
        finally
        {
            _lock.Dispose();
        }
    }
}
