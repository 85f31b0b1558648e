using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class CorruptStoreFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("player.db");

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "foreign table", "newer version" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsKeptAsideAndTheStoreStartsEmpty(string damage)
    {
        MakeDamaged(damage);
        var original = File.ReadAllBytes(DbPath);

        using var log = new LogCapture();
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Empty(store.Entries());
            store.SetInt("coins", 9);
        }

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "player.db.corrupt-*"));
        Assert.Matches(@"player\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, log.Count(LogLevel.Error, DbPath + " is unreadable"));
        Assert.Equal(1, log.Count(LogLevel.Error, "kept it as " + aside));

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(9, reopened.GetInt("coins"));
    }

    [Fact]
    public void JournalFilesMoveWithTheDamagedFile()
    {
        File.WriteAllText(DbPath, "db");
        File.WriteAllText(DbPath + "-wal", "wal");
        File.WriteAllText(DbPath + "-journal", "journal");

        var aside = CorruptFileQuarantine.MoveAside(DbPath, DateTime.Now);

        Assert.Equal("db", File.ReadAllText(aside));
        Assert.Equal("wal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("journal", File.ReadAllText(aside + "-journal"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "player.db-*"));
    }

    [Fact]
    public void ASecondDamageOnTheSameSecondGetsItsOwnName()
    {
        var now = new DateTime(2026, 12, 23, 4, 15, 0);
        File.WriteAllText(DbPath, "one");
        var first = CorruptFileQuarantine.MoveAside(DbPath, now);
        File.WriteAllText(DbPath, "two");
        var second = CorruptFileQuarantine.MoveAside(DbPath, now);

        Assert.EndsWith("player.db.corrupt-20261223-041500", first);
        Assert.NotEqual(first, second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
    }

    private void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(DbPath, Garbage(8192));
                break;
            case "truncated":
                using (var store = SqliteKeyValueStore.Open(DbPath))
                {
                    for (var i = 0; i < 2000; i++) store.SetString("stars_level_modern_" + i, new string('x', 40));
                }
                var bytes = File.ReadAllBytes(DbPath);
                Assert.True(bytes.Length > 8 * 4096);
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                break;
            case "foreign table":
                RawDb.Execute(DbPath, "CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            case "newer version":
                using (SqliteKeyValueStore.Open(DbPath)) { }
                RawDb.Execute(DbPath, "PRAGMA user_version = 99");
                break;
        }
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
