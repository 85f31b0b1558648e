using System.Globalization;

namespace Platform.Services;

/// <summary>Writes crash reports to the local database before the process goes on (or ends).</summary>
public sealed class CrashReporter : ICrashReporter
{
    /// <summary>Longest stack kept; the service accepts up to 32,000 characters.</summary>
    public const int MaxStackLength = 30_000;

    /// <summary>Longest exception text kept; the service accepts up to 2,000 characters.</summary>
    public const int MaxExceptionLength = 1_900;

    private readonly Func<LocalServiceDatabase?> _database;
    private readonly string _session;
    private readonly RecordState _state;
    private readonly Action? _beforeWrite;

    /// <param name="beforeWrite">Runs first (flushes the analytics ring so the events before the crash are kept too).</param>
    public CrashReporter(Func<LocalServiceDatabase?> database, string session, RecordState state, Action? beforeWrite = null)
    {
        _database = database;
        _session = session;
        _state = state;
        _beforeWrite = beforeWrite;
    }

    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Called after a report is on disk (the sender wakes up).</summary>
    public Action? Stored { get; set; }

    public void RecordUncaught(Exception exception, string scene)
    {
        try
        {
            _beforeWrite?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Analytics events could not be saved before the crash report: {0}", e.Message);
        }
        var database = _database();
        if (database == null)
        {
            Log.Error("Crash report not recorded (services unavailable): {0}", exception.GetType().FullName);
            return;
        }
        var record = new CrashRecord(
            Guid.NewGuid().ToString("N"),
            DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
            _session,
            Clip((exception.GetType().FullName ?? "Exception") + ": " + exception.Message, MaxExceptionLength),
            Clip(exception.ToString(), MaxStackLength),
            Clip(scene, 100),
            Clip(Application.Version, 50),
            ReportUncaughtExceptionsAsFatal);
        database.InsertCrash(record, _state);
        Log.Error("{0} crash report {1} recorded: {2}", record.Fatal ? "Fatal" : "Non-fatal", record.Id, record.Exception);
        Stored?.Invoke();
    }

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];
}
