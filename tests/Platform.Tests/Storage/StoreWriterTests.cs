/*
 * Checks saving in the background: BeginFlush hands the pending changes over and returns,
 * WaitForWrites blocks until the handed-over saves have been tried, and Flush and Dispose return
 * once their work is done. RawDb reads the file through its own connection, so only committed rows
 * count. The failure tests rely on FailingSaves, whose triggers live in the store file itself and
 * abort every change to kv while they are switched on.
 */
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
                // Saves 7, 14 and so on up to 49 delete the key. Save 50 must therefore land after
                // save 49, or the coins row would be missing at the end.
                if (i % 7 == 0) store.DeleteKey("coins");
                store.SetString("last", "save " + i);
                store.BeginFlush();
                // Handing over already clears the flag, even if the write has not reached the file
                // yet.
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
        // Never handed over by BeginFlush, so Dispose has to save it as well as finish the queue.
        store.SetInt("unsaved", 1);
        store.Dispose();

        var rows = RawDb.Rows(DbPath);
        // 200 numbered keys plus "unsaved".
        Assert.Equal(201, rows.Count);
        Assert.Equal(199, rows["key199"]);
        Assert.Equal(1, rows["unsaved"]);
    }

    [Fact]
    public void Prefs_save_hands_off_and_a_flush_still_means_durable()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        // Prefs.Store is shared by the whole process, so the finally block puts the earlier store
        // back even when an assertion fails.
        var previous = Prefs.Store;
        Prefs.Store = store;
        try
        {
            Prefs.SetInt("music", 0);
            Prefs.Save();
            store.WaitForWrites();
            Assert.Equal(0, RawDb.Rows(DbPath)["music"]);

            Prefs.SetInt("music", 1);
            // No WaitForWrites here: Flush itself must not return before the row is in the file.
            store.Flush();
            Assert.Equal(1, RawDb.Rows(DbPath)["music"]);
        }
        finally
        {
            Prefs.Store = previous;
        }
    }

    [Fact]
    public void A_run_of_failed_saves_is_logged_once_and_lands_when_the_disk_recovers()
    {
        using var log = new LogCapture();
        using var store = SqliteKeyValueStore.Open(DbPath);
        FailingSaves.Install(DbPath);
        FailingSaves.Set(DbPath, failing: true);
        for (var i = 1; i <= 3; i++)
        {
            store.SetInt("coins", i);
            store.BeginFlush();
            store.WaitForWrites();
        }
        // Three saves failed, but all of them changed the same key, so a single change is waiting
        // with the latest value.
        Assert.Equal(1, store.FailedChanges);
        Assert.Equal(1, log.Count(LogLevel.Error, DbPath, "Could not save"));

        // The periodic save retries with nothing new to add.
        FailingSaves.Set(DbPath, failing: false);
        store.BeginFlush();
        store.WaitForWrites();

        Assert.Equal(0, store.FailedChanges);
        // The kept change carries the last value, 3; the failed 1 and 2 were replaced by it.
        Assert.Equal(3, RawDb.Rows(DbPath)["coins"]);
        Assert.Equal(1, log.Count(LogLevel.Info, DbPath, "saved again after 3 failed attempts"));
    }

    [Fact]
    public void Changes_that_cannot_be_saved_at_exit_are_reported_lost_not_kept()
    {
        using var log = new LogCapture();
        var store = SqliteKeyValueStore.Open(DbPath);
        FailingSaves.Install(DbPath);
        FailingSaves.Set(DbPath, failing: true);
        store.SetInt("coins", 5);
        store.SetInt("level", 2);

        // A failed last save must be reported through the log; an exception from Dispose would
        // fail the test here.
        store.Dispose();

        Assert.Equal(1, log.Count(LogLevel.Error, DbPath, "2 changes lost"));
        Assert.False(RawDb.Rows(DbPath).ContainsKey("coins"));
    }
}

/// <summary>Makes every write to a store file fail, as a full disk would, until switched off.</summary>
internal static class FailingSaves
{
    /// <summary>
    /// Adds a switch table and one trigger each for insert, update and delete. The store must have
    /// been opened on this path before, since the triggers need the kv table, and a second call on
    /// the same file would fail because the table exists. The switch table starts empty, so saves
    /// go on working until Set turns failure on.
    /// </summary>
    public static void Install(string path)
    {
        RawDb.Execute(path, "CREATE TABLE fail_saves (on_ INTEGER)");
        RawDb.Execute(path, "CREATE TRIGGER fail_insert BEFORE INSERT ON kv WHEN EXISTS (SELECT 1 FROM fail_saves) BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        RawDb.Execute(path, "CREATE TRIGGER fail_update BEFORE UPDATE ON kv WHEN EXISTS (SELECT 1 FROM fail_saves) BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        RawDb.Execute(path, "CREATE TRIGGER fail_delete BEFORE DELETE ON kv WHEN EXISTS (SELECT 1 FROM fail_saves) BEGIN SELECT RAISE(ABORT, 'disk full'); END");
    }

    /// <summary>
    /// A row in fail_saves makes the triggers fire. Switching off deletes all rows, so one call is
    /// enough however often it was switched on.
    /// </summary>
    public static void Set(string path, bool failing) =>
        RawDb.Execute(path, failing ? "INSERT INTO fail_saves VALUES (1)" : "DELETE FROM fail_saves");
}
