namespace Platform.Storage;

/// <summary>
/// An exclusive lock on "parking.lock" in the data directory, held for the life of the
/// process. FileShare.None is an flock on Linux and macOS and a share lock on Windows, so
/// a second copy of the game fails to take it; the OS drops it if the process dies.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "parking.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <exception cref="DataDirectoryInUseException">Another process (or another open in this one) holds the lock.</exception>
    public static DataDirectoryLock Acquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"Cannot create the data directory {dataDirectory}: {e.Message}", e);
        }
        try
        {
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StoreUnavailableException($"Cannot open the lock file {path}: {e.Message}", e);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataDirectoryInUseException(dataDirectory, e);
        }
    }

    // The file itself stays: deleting it would let a third process lock a fresh inode while a
    // second one still waits on the old one.
    public void Dispose() => _stream.Dispose();
}
