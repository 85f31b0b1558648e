using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class StoreWriterTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("player.db");

    [Fact]
    public void Background_saves_commit_in_the_order_they_were_handed_over()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            for (var i = 1; i <= 50; i++)
            {
                store.SetInt("coins", i);
                if (i % 7 == 0) store.DeleteKey("coins");
                store.SetString("last", "save " + i);
                store.BeginFlush();
                Assert.False(store.IsDirty);
            }
            store.WaitForWrites();
            var rows = RawDb.Rows(DbPath);
            Assert.Equal(50, rows["coins"]);
            Assert.Equal("save 50", rows["last"]);
        }
    }

    [Fact]
    public void Quitting_waits_for_saves_still_in_flight()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        for (var i = 0; i < 200; i++)
        {
            store.SetInt("key" + i, i);
            store.BeginFlush();
        }
        store.SetInt("unsaved", 1);
        store.Dispose();

        var rows = RawDb.Rows(DbPath);
        Assert.Equal(201, rows.Count);
        Assert.Equal(199, rows["key199"]);
        Assert.Equal(1, rows["unsaved"]);
    }

    [Fact]
    public void Prefs_save_hands_off_and_a_flush_still_means_durable()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        var previous = Prefs.Store;
        Prefs.Store = store;
        try
        {
            Prefs.SetInt("music", 0);
            Prefs.Save();
            store.WaitForWrites();
            Assert.Equal(0, RawDb.Rows(DbPath)["music"]);

            Prefs.SetInt("music", 1);
            store.Flush();
            Assert.Equal(1, RawDb.Rows(DbPath)["music"]);
        }
        finally
        {
            Prefs.Store = previous;
        }
    }
}
