/*
 * Prints a data directory's stored events, then its crash reports, as text lines. List opens the
 * database read-only, writes each row as it is enumerated and takes the state column from
 * StateWord. It returns 0 after a full listing or when there is no database file, and 1 with a
 * message on stderr when SQLite cannot open or read it.
 */
using System.Globalization;

namespace Platform.Services;

/// <summary>`parking analytics list`: the recorded events of a data directory, newest last.</summary>
public static class AnalyticsTool
{
    public static int List(string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        var path = Path.Combine(dataDirectory, LocalServiceDatabase.FileName);
        // A missing database counts as an empty listing, not as an error.
        if (!File.Exists(path))
        {
            stdout.WriteLine("No analytics events recorded in " + dataDirectory);
            return 0;
        }
        LocalServiceDatabase database;
        try
        {
            database = LocalServiceDatabase.Open(dataDirectory, readOnly: true);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("parking: cannot read " + path + ": " + e.Message);
            return 1;
        }
        using (database)
        {
            // A query can still fail after a successful open; rows printed by then stay on stdout,
            // and the result 1 marks the listing as incomplete.
            try
            {
                // The state is padded to eight columns, the length of "rejected", so "sent" gets
                // four blanks and the names line up.
                foreach (var e in database.AllEvents())
                    stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  {1,-8}  {2}", e.Time, StateWord(e.State), e.Name));
                foreach (var (crash, state) in database.AllCrashes())
                    stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  {1,-8}  crash{2}: {3}", crash.Time, StateWord(state), crash.Fatal ? " (fatal)" : "", crash.Exception));
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                stderr.WriteLine("parking: cannot read " + path + ": " + e.Message);
                return 1;
            }
        }
        return 0;
    }

    public static string StateWord(RecordState state) => state switch
    {
        RecordState.Queued => "queued",
        RecordState.Sent => "sent",
        RecordState.Local => "local",
        _ => "rejected",
    };
}
