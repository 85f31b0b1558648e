using System.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PlayerStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void OpensPlayerDbInTheDataDirectory()
    {
        var dataDir = Path.Combine(_dir.Path, "nested", "parking");
        using (var player = PlayerStore.Open(dataDir))
        {
            Assert.Equal(Path.Combine(dataDir, "player.db"), player.FilePath);
            player.Store.SetInt("coins", 4);
        }
        using var again = PlayerStore.Open(dataDir);
        Assert.Equal(4, again.Store.GetInt("coins"));
    }

    [Fact]
    public void ASecondOpenOfTheSameDirectoryIsRefusedUntilTheFirstCloses()
    {
        var first = PlayerStore.Open(_dir.Path);
        first.Store.SetInt("coins", 1);

        var e = Assert.Throws<DataDirectoryInUseException>(() => PlayerStore.Open(_dir.Path));
        Assert.Equal("Another copy of the game is using the data directory " + _dir.Path, e.Message);
        Assert.Equal(1, first.Store.GetInt("coins"));

        first.Dispose();
        using var second = PlayerStore.Open(_dir.Path);
        Assert.Equal(1, second.Store.GetInt("coins"));
    }

    [Fact]
    public async Task OpeningInTheBackgroundRefusesASecondCopyAtOnceAndOpensTheSameStore()
    {
        using (var player = await PlayerStore.OpenInBackground(_dir.Path))
        {
            player.Store.SetInt("coins", 7);
            // The lock is taken before the call returns: no task to wait for, no window opened in vain.
            Assert.Throws<DataDirectoryInUseException>(() => { _ = PlayerStore.OpenInBackground(_dir.Path); });
        }
        using var again = await PlayerStore.OpenInBackground(_dir.Path);
        Assert.Equal(7, again.Store.GetInt("coins"));
    }

    [Fact]
    public async Task AStoreFileThatCannotBeOpenedInTheBackgroundReleasesTheLock()
    {
        Directory.CreateDirectory(Path.Combine(_dir.Path, PlayerStore.FileName)); // a folder where the file should be
        await Assert.ThrowsAsync<StoreUnavailableException>(() => PlayerStore.OpenInBackground(_dir.Path));
        Directory.Delete(Path.Combine(_dir.Path, PlayerStore.FileName));
        using var player = await PlayerStore.OpenInBackground(_dir.Path);
        Assert.Equal(Path.Combine(_dir.Path, "player.db"), player.FilePath);
    }

    [Fact]
    public void TheLockIsVisibleToOtherProcesses()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        var lockFile = Path.Combine(_dir.Path, DataDirectoryLock.FileName);

        using (PlayerStore.Open(_dir.Path))
        {
            Assert.Equal(1, FlockExitCode(lockFile));
        }
        Assert.Equal(0, FlockExitCode(lockFile));
    }

    private static int FlockExitCode(string lockFile)
    {
        // flock -n: take the lock without waiting, exit 1 when another process holds it.
        var info = new ProcessStartInfo("/usr/bin/flock") { RedirectStandardError = true };
        info.ArgumentList.Add("-n");
        info.ArgumentList.Add(lockFile);
        info.ArgumentList.Add("true");
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    [Fact]
    public void DefaultDataDirectoryIsAPerUserParkingFolder()
    {
        var dir = DataPaths.DefaultDataDirectory();
        Assert.True(Path.IsPathRooted(dir));
        Assert.Equal("parking", Path.GetFileName(dir));
    }
}
