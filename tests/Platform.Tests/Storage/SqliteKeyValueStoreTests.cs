/*
 * Checks that SqliteKeyValueStore keeps typed values across closing and reopening, and that
 * changes stay pending in memory until a flush, SaveIfDirty or Dispose writes them to the kv
 * table. The tests write through the store, then look either through a reopened store or through
 * RawDb, whose separate connection sees committed rows only. LogCapture covers the warnings for
 * wrong types and unusable rows. Each test works on a player.db in its own temporary directory.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("player.db");

    [Fact]
    public void ValuesSurviveReopen()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("coins", 120);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("store_url", "null");
            store.SetString("empty", "");
            store.SetString("unicode", "Größe 駐車");
            store.SetInt("gone", 5);
            // Puts "gone" and coins = 120 into the table, so the delete and the 95 below have to
            // change existing rows and not just pending ones.
            store.Flush();
            store.DeleteKey("gone");
            store.SetInt("coins", 95);
            store.Flush();
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(95, reopened.GetInt("coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("null", reopened.GetString("store_url"));
        Assert.True(reopened.HasKey("empty"));
        // The default "x" would come back if an empty string were treated as a missing value.
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.Equal("Größe 駐車", reopened.GetString("unicode"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("gone", -1));
        // Seven different keys were set and "gone" was deleted, which leaves six.
        Assert.Equal(6, reopened.Entries().Count);
    }

    [Fact]
    public void FlushedWritesAreInTheFileWhileTheStoreIsStillOpen()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("coins", 300);
        store.SetString("store_url", "null");
        // Opening has already created the kv table, or this query would throw; the two values are
        // still only in memory.
        Assert.Empty(RawDb.Rows(DbPath));

        store.Flush();

        // A second connection sees exactly what a killed process would leave behind.
        var rows = RawDb.Rows(DbPath);
        Assert.Equal(300, rows["coins"]);
        Assert.Equal("null", rows["store_url"]);
        Assert.False(store.IsDirty);
        // Disposed after the checks, so that the save on closing cannot stand in for the flush.
        store.Dispose();
    }

    [Fact]
    public void DisposeSavesUnflushedWrites()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("coins", 7);
            store.SetString("store_url", "null");
            Assert.True(store.IsDirty);
        }

        var rows = RawDb.Rows(DbPath);
        Assert.Equal(7, rows["coins"]);
        Assert.Equal("null", rows["store_url"]);
    }

    [Fact]
    public void SaveIfDirtyWritesOnlyPendingChanges()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("music", 1);
        store.SaveIfDirty();
        Assert.Equal(1, RawDb.Rows(DbPath)["music"]);

        store.SetInt("music", 1); // same value: nothing to save
        Assert.False(store.IsDirty);
        // Deleting a key that is already saved is a change of its own: the row has to be removed
        // from the file.
        store.DeleteKey("music");
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        Assert.Empty(RawDb.Rows(DbPath));
    }

    [Fact]
    public void ReadingTheWrongTypeGivesTheDefaultAndWarnsOncePerKey()
    {
        using var log = new LogCapture();
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString("store_url", "null");
        store.SetInt("coins", 10);

        Assert.Equal(42, store.GetInt("store_url", 42));
        // The repeated read returns the default again but must not log again; the count of 1 below
        // depends on it.
        Assert.Equal(42, store.GetInt("store_url", 42));
        Assert.Equal("none", store.GetString("coins", "none"));

        Assert.Equal(1, log.Count(LogLevel.Warning, "\"store_url\" holds text"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"coins\" holds an integer"));
        // A read with the wrong type leaves the stored value as it was.
        Assert.Equal("null", store.GetString("store_url"));
        Assert.Equal(10, store.GetInt("coins"));

        // Once warned, a wrong-type read polled every frame costs nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) store.GetInt("store_url", 42);
        // The counter covers this thread only, so tests running alongside do not add to it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each text serves as a key and as a value. Pasted into a statement it would end a literal,
    /// start a new command or, like $key, pass for a parameter name; bound as data it comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("'; DROP TABLE kv; --")]
    [InlineData("a'b\"c")]
    [InlineData("$key")]
    [InlineData("x') ON CONFLICT DO NOTHING; --")]
    public void KeysAndValuesWithSqlTextAreStoredLiterally(string text)
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("coins", 1);
            store.SetInt(text, 5);
            store.SetString("v" + text, text);
            store.Flush();
        }

        var rows = RawDb.Rows(DbPath);
        // The rows are coins, the text itself and "v" plus the text.
        Assert.Equal(3, rows.Count);
        Assert.Equal(5, rows[text]);
        Assert.Equal(text, rows["v" + text]);

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        reopened.DeleteKey(text);
        reopened.Flush();
        // The delete matches the key literally and removes one row of three.
        Assert.Equal(2, RawDb.Rows(DbPath).Count);
    }

    [Fact]
    public void RowsWithUnusableValuesAreSkippedAndKept()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath)) store.SetInt("coins", 3);
        // Three rows the store cannot use: 1099511627776 is 2^40 and does not fit an int, type 7
        // is not one the store knows, and "textint" is marked as an integer but holds text.
        RawDb.Execute(DbPath, "INSERT INTO kv VALUES ('huge', 0, 1099511627776, NULL), ('odd', 7, 1, NULL), ('textint', 0, 'abc', NULL)");

        using var log = new LogCapture();
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(3, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("huge"));
        Assert.False(reopened.HasKey("odd"));
        Assert.False(reopened.HasKey("textint"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"huge\" holds no usable value"));
        // Closes early so that the count below includes whatever closing writes. The using
        // disposes the store a second time, which must do no harm.
        reopened.Dispose();
        // Counts coins and the three skipped rows. RawDb.Rows would not do here, because it would
        // read the NULL text of "odd" as a string and throw.
        Assert.Equal(4L, RawDb.Scalar(DbPath, "SELECT count(*) FROM kv"));
    }

    [Fact]
    public void SchemaVersionIsRecorded()
    {
        // Opening alone must record the version; nothing is written to the store.
        using (SqliteKeyValueStore.Open(DbPath)) { }
        Assert.Equal(1L, RawDb.Scalar(DbPath, "PRAGMA user_version"));
    }
}
