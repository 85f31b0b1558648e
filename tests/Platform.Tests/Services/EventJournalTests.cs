using Platform.Services;

namespace Platform.Tests.Services;

/// <summary>An analytics event is on disk when the call returns, and what a killed run left is stored once at the next start.</summary>
public sealed class EventJournalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-journal-" + Guid.NewGuid().ToString("N"));

    public EventJournalTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Events_logged_just_before_a_kill_are_stored_by_the_next_start()
    {
        // The writer never runs: the game is killed right after the calls returned.
        var killed = new EventRecorder(LocalServiceDatabase.Open(_dir), "run1", RecordState.Queued, 100, startWriter: false);
        killed.LogEvent("level_Start_3");
        killed.LogEvent("level_Completed_3");

        using var database = LocalServiceDatabase.Open(_dir);
        using var next = new EventRecorder(database, "run2", RecordState.Queued);

        Assert.Equal(["run1-1", "run1-2"], database.AllEvents().Select(e => e.Id).ToArray());
        Assert.Equal(2, database.CountEvents(RecordState.Queued));
        GC.KeepAlive(killed);
    }

    [Fact]
    public void The_call_allocates_nothing_on_the_calling_thread()
    {
        using var database = LocalServiceDatabase.Open(_dir);
        using var recorder = new EventRecorder(database, "run1", RecordState.Queued);
        const string name = "level_Start_3";
        recorder.LogEvent(name);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) recorder.LogEvent(name);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void What_a_killed_run_left_in_the_journal_is_stored_once_at_the_next_start()
    {
        using (var database = LocalServiceDatabase.Open(_dir))
        {
            // The killed run had committed its first event; the second and third were only in the journal,
            // and the kill cut the fourth line short.
            database.InsertEvents([("dead-1", "GameLaunched", "2025-01-31T12:00:00.0000000Z", "dead")], RecordState.Queued, 100);
        }
        var ticks = new DateTime(2025, 1, 31, 12, 0, 1, DateTimeKind.Utc).Ticks;
        File.WriteAllText(Path.Combine(_dir, EventJournal.FileName),
            $"dead\t1\t{ticks}\tGameLaunched\ndead\t2\t{ticks}\tlevel_Start_3\ndead\t3\t{ticks}\tlevel_Failed_3\ndead\t4\t{ticks}\tlevel_Sta");

        using (var database = LocalServiceDatabase.Open(_dir))
        using (var recorder = new EventRecorder(database, "run2", RecordState.Queued))
        {
            recorder.LogEvent("GameLaunched");
            recorder.Flush();
            var events = database.AllEvents();
            Assert.Equal(["dead-1", "dead-2", "dead-3", "run2-1"], events.Select(e => e.Id).ToArray());
            Assert.Equal("level_Start_3", events[1].Name);
            Assert.Equal("2025-01-31T12:00:01.0000000Z", events[1].Time);
        }
        // Everything is in the database after a normal end, so nothing is replayed again.
        Assert.Equal(0, new FileInfo(Path.Combine(_dir, EventJournal.FileName)).Length);
    }

    [Fact]
    public void A_database_that_refuses_at_quit_leaves_the_events_to_the_next_start()
    {
        var database = LocalServiceDatabase.Open(_dir);
        Storage.RawDb.Execute(database.FilePath, "CREATE TRIGGER refuse BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        var recorder = new EventRecorder(database, "run1", RecordState.Queued, 100, startWriter: false);
        recorder.LogEvent("level_Start_3");

        recorder.Dispose();
        database.Dispose();
        Storage.RawDb.Execute(database.FilePath, "DROP TRIGGER refuse");

        using var next = LocalServiceDatabase.Open(_dir);
        using var nextRecorder = new EventRecorder(next, "run2", RecordState.Queued);
        Assert.Equal(["run1-1"], next.AllEvents().Select(e => e.Id).ToArray());
    }

    [Fact]
    public void A_line_a_power_cut_filled_with_zero_bytes_is_not_replayed()
    {
        var ticks = new DateTime(2025, 1, 31, 12, 0, 1, DateTimeKind.Utc).Ticks;
        File.WriteAllText(Path.Combine(_dir, EventJournal.FileName),
            $"dead\t1\t{ticks}\tGameLaunched\n\0\0\0\0\0\0dead\t3\t{ticks}\tlevel_Failed_3\ndead\t4\t{ticks}\tlevel_Start_3\n");

        using var database = LocalServiceDatabase.Open(_dir);
        using var recorder = new EventRecorder(database, "run2", RecordState.Queued);

        Assert.Equal(["dead-1", "dead-4"], database.AllEvents().Select(e => e.Id).ToArray());
    }

    [Fact]
    [Trait("Category", "Integration")]
    public void A_database_that_keeps_refusing_is_logged_once_and_the_events_land_when_it_recovers()
    {
        using var log = new Storage.LogCapture();
        using var database = LocalServiceDatabase.Open(_dir);
        Storage.RawDb.Execute(database.FilePath, "CREATE TRIGGER refuse BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        using var recorder = new EventRecorder(database, "run1", RecordState.Queued);
        recorder.LogEvent("level_Start_3");

        Assert.True(SpinWait.SpinUntil(() => recorder.FailedPasses >= 3, TimeSpan.FromMinutes(1)));
        Storage.RawDb.Execute(database.FilePath, "DROP TRIGGER refuse");
        Assert.True(SpinWait.SpinUntil(() => recorder.FailedPasses == 0, TimeSpan.FromMinutes(1)));

        Assert.Equal(["run1-1"], database.AllEvents().Select(e => e.Id).ToArray());
        Assert.Equal(1, log.Count(LogLevel.Error, database.FilePath, "could not be written"));
        Assert.Equal(1, log.Count(LogLevel.Info, database.FilePath, "again after"));
    }
}
