using System.Globalization;

namespace Platform.Services;

/// <summary>
/// The analytics call. The calling thread copies the name and the time into a fixed ring and
/// appends one line to the journal file (one write, no allocation), so the event survives a kill
/// of the game from the moment the call returns; a writer thread moves events into the local
/// database at once, where they wait for the sender (HTTP backend) or stay (embedded backend), and
/// then empties the journal. Names that the service would refuse (not 1 to 100 letters, digits and
/// underscores) are logged once and dropped.
/// </summary>
public sealed class EventRecorder : IAnalytics, IDisposable
{
    /// <summary>Events the ring holds between two writer passes; more than that in one burst are dropped and counted.</summary>
    public const int RingCapacity = 4096;

    /// <summary>Default cap of the local queue; the oldest queued events go first.</summary>
    public const int DefaultQueueCap = 10_000;

    private readonly object _ringGate = new();
    private readonly object _writeGate = new();
    private readonly string[] _names = new string[RingCapacity];
    private readonly long[] _ticks = new long[RingCapacity];
    private readonly long[] _seqs = new long[RingCapacity];
    private readonly List<(string Id, string Name, string Time, string Session)> _batch = new();
    private readonly HashSet<string> _badNames = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly LocalServiceDatabase _database;
    private readonly RecordState _state;
    private readonly int _cap;
    private readonly Thread _writer;
    private readonly EventJournal? _journal;
    private int _head;
    private int _count;
    private long _ringDropped;
    private long _sequence;
    private long _capDropped;
    private bool _capWarned;
    private int _failedPasses;
    private volatile bool _writerWaiting;
    private volatile bool _stopping;

    /// <param name="state">Queued (to be sent) or local (embedded backend).</param>
    public EventRecorder(LocalServiceDatabase database, string session, RecordState state, int cap = DefaultQueueCap)
        : this(database, session, state, cap, startWriter: true)
    {
    }

    /// <param name="startWriter">False only in tests: events stay in the ring and the journal, as in a game killed before its writer ran.</param>
    internal EventRecorder(LocalServiceDatabase database, string session, RecordState state, int cap, bool startWriter)
    {
        _database = database;
        Session = session;
        _state = state;
        _cap = Math.Max(1, cap);
        _journal = EventJournal.Open(Path.GetDirectoryName(database.FilePath)!, session);
        RecoverJournal();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Analytics writer" };
        if (startWriter) _writer.Start();
    }

    public string Session { get; }

    /// <summary>Called on the writer thread after events reached the database (the sender wakes up).</summary>
    public Action? Stored { get; set; }

    /// <summary>Writer passes in a row that the database refused (0 once a pass gets through).</summary>
    internal int FailedPasses => Volatile.Read(ref _failedPasses);

    /// <summary>Events the queue cap removed during this run.</summary>
    public long DroppedByCap => Interlocked.Read(ref _capDropped);

    // PERF: called from the frame loop; three array stores and one journal write under an
    // uncontended lock, and a wake-up only when the writer sleeps.
    public void LogEvent(string name)
    {
        if (name == null || _stopping) return;
        var now = DateTime.UtcNow.Ticks;
        lock (_ringGate)
        {
            if (_count == RingCapacity)
            {
                _ringDropped++;
            }
            else
            {
                var slot = (_head + _count) % RingCapacity;
                var seq = ++_sequence;
                _names[slot] = name;
                _ticks[slot] = now;
                _seqs[slot] = seq;
                _count++;
                if (IsValidName(name)) _journal?.Append(seq, now, name);
            }
        }
        if (_writerWaiting) _wake.Set();
    }

    /// <summary>Writes what is in the ring now, on the calling thread; when it returns the events are on disk.</summary>
    public void Flush() => WritePending();

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        if (_writer.IsAlive) _writer.Join(TimeSpan.FromSeconds(5));
        try
        {
            WritePending();
        }
        catch (Exception e)
        {
            // Quitting goes on: the journal still holds these events and the next start stores them.
            Log.Error(_journal != null
                ? "Analytics events could not be written to {0} at exit ({1}); the journal keeps them for the next start"
                : "Analytics events could not be written to {0} at exit ({1}); they are lost", _database.FilePath, e.Message);
        }
        // Under the ring lock: a call still in LogEvent finishes its write first.
        lock (_ringGate) _journal?.Dispose();
        if (_capDropped > 1 && _capWarned)
            Log.Warning("Analytics queue cap dropped {0} oldest events in total this run", _capDropped);
    }

    private void WriterLoop()
    {
        while (!_stopping)
        {
            _writerWaiting = true;
            if (IsRingEmpty()) _wake.Wait(1000);
            _writerWaiting = false;
            _wake.Reset();
            try
            {
                WritePending();
                if (_failedPasses > 0)
                {
                    Log.Info("Analytics events written to {0} again after {1} failed attempts", _database.FilePath, _failedPasses);
                    Volatile.Write(ref _failedPasses, 0);
                }
            }
            catch (Exception e)
            {
                // Logged once per run of failures: a database that stays unwritable must not fill the log.
                if (_failedPasses == 0) Log.Error("Analytics events could not be written to {0}: {1}; will retry", _database.FilePath, e.Message);
                Volatile.Write(ref _failedPasses, _failedPasses + 1);
                Thread.Sleep(1000);
            }
        }
    }

    private bool IsRingEmpty()
    {
        lock (_ringGate) return _count == 0;
    }

    private void WritePending()
    {
        lock (_writeGate)
        {
            long ringDropped;
            lock (_ringGate)
            {
                ringDropped = _ringDropped;
                _ringDropped = 0;
                while (_count > 0)
                {
                    var name = _names[_head];
                    var ticks = _ticks[_head];
                    var seq = _seqs[_head];
                    _names[_head] = null!;
                    _head = (_head + 1) % RingCapacity;
                    _count--;
                    if (!IsValidName(name))
                    {
                        if (_badNames.Add(name)) Log.Warning("Analytics event name \"{0}\" is not 1 to 100 letters, digits or underscores; dropped", name);
                        continue;
                    }
                    _batch.Add((EventId(Session, seq), name, FormatTime(ticks), Session));
                }
            }
            if (ringDropped > 0) Log.Warning("Analytics events came faster than they could be written; dropped {0}", ringDropped);
            if (_batch.Count == 0)
            {
                ClearJournalIfDrained();
                return;
            }
            // A failed insert keeps the batch (and the journal) for the next pass rather than losing it.
            var dropped = _database.InsertEvents(_batch, _state, _cap);
            _batch.Clear();
            ClearJournalIfDrained();
            if (dropped > 0)
            {
                Interlocked.Add(ref _capDropped, dropped);
                if (!_capWarned)
                {
                    _capWarned = true;
                    Log.Warning("Analytics queue is full ({0} events); dropped the {1} oldest", _cap, dropped);
                }
            }
        }
        Stored?.Invoke();
    }

    /// <summary>Events a killed earlier run had only in the journal go into the database now; those that made it already are skipped by id.</summary>
    private void RecoverJournal()
    {
        if (_journal == null) return;
        try
        {
            var leftovers = _journal.ReadLeftovers();
            if (leftovers.Count > 0)
            {
                _database.InsertEvents(leftovers, _state, _cap);
                Log.Info("Analytics journal of an earlier run checked: {0} events kept", leftovers.Count);
            }
            _journal.Clear();
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("Analytics journal {0} could not be recovered: {1}", _journal.Path, e.Message);
        }
    }

    /// <summary>Empties the journal when the ring is empty: everything written to it is in the database.</summary>
    private void ClearJournalIfDrained()
    {
        if (_journal == null) return;
        lock (_ringGate)
        {
            if (_count == 0) _journal.Clear();
        }
    }

    internal static string EventId(string session, long seq) => session + "-" + seq.ToString(CultureInfo.InvariantCulture);

    internal static string FormatTime(long ticks) =>
        new DateTime(ticks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    internal static bool IsValidName(string name)
    {
        if (name.Length is 0 or > 100) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
