/*
 * Runs one prefs command against the player's store and returns a process exit code, with values
 * going to stdout and errors to stderr. Run lets CheckUsage reject bad arguments first, so a usage
 * error never touches the data directory. It then opens PlayerStore, which holds the directory
 * lock until the command ends. A set or delete changes memory, is flushed, and only then does
 * Saved choose the exit code.
 */
using System.Globalization;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// "parking prefs list|get KEY|set KEY VALUE [--text]|delete KEY": reads and edits the
/// player's store from the command line. Refuses while the game holds the data directory.
/// </summary>
public static class PrefsTool
{
    public const int ExitOk = 0;
    public const int ExitNotFound = 1;
    public const int ExitUsage = 2;
    public const int ExitStoreUnavailable = 3;

    public static int Run(string verb, string? key, string? value, bool asText, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // The parsed number is meaningful only for set without --text; in the other cases it stays
        // 0 and is not read.
        var usage = CheckUsage(verb, key, value, asText, out var number);
        if (usage is not null)
        {
            stderr.WriteLine(usage);
            return ExitUsage;
        }

        PlayerStore player;
        try
        {
            // Opening creates a missing store file, even for list or get. Other I/O errors pass
            // the filter below and reach the caller.
            player = PlayerStore.Open(dataDir);
        }
        catch (IOException e) when (e is DataDirectoryInUseException or StoreUnavailableException)
        {
            stderr.WriteLine(e.Message);
            return ExitStoreUnavailable;
        }

        using (player)
        {
            var store = player.Store;
            switch (verb)
            {
                case "list":
                    foreach (var (k, v) in store.Entries()) stdout.WriteLine(Printable(k) + " = " + Printable(Show(v)));
                    return ExitOk;
                case "get":
                    // CheckUsage has already refused a null or empty key for get, set and delete,
                    // which is what the ! operators here rely on.
                    if (!store.TryGetBoxed(key!, out var found)) return NotFound(stderr, key!);
                    stdout.WriteLine(Printable(Show(found)));
                    return ExitOk;
                case "set":
                    // Either call replaces an existing value whatever its type. Setting the value
                    // already stored marks nothing dirty, so the flush has nothing to write and
                    // the result is still ExitOk.
                    if (asText) store.SetString(key!, value!);
                    else store.SetInt(key!, number);
                    store.Flush();
                    return Saved(store, stderr);
                default: // "delete", the only verb left after CheckUsage
                    // DeleteKey says nothing about a missing key, so it is looked up first to
                    // report ExitNotFound.
                    if (!store.HasKey(key!)) return NotFound(stderr, key!);
                    store.DeleteKey(key!);
                    store.Flush();
                    return Saved(store, stderr);
            }
        }
    }

    private static string? CheckUsage(string verb, string? key, string? value, bool asText, out int number)
    {
        number = 0;
        switch (verb)
        {
            case "list":
                return null;
            case "get":
            case "delete":
                return string.IsNullOrEmpty(key) ? $"prefs {verb}: a KEY is required" : null;
            case "set":
                if (string.IsNullOrEmpty(key) || value is null) return "prefs set: KEY and VALUE are required";
                if (asText) return null;
                // Only digits with an optional leading sign pass: "-5" gives -5, while " 5",
                // "1,000" and "2147483648" (one above int.MaxValue) are refused.
                return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)
                    ? null
                    : $"prefs set: \"{Printable(value)}\" is not a 32-bit integer; add --text to store text";
            default:
                return $"prefs: unknown command \"{Printable(verb)}\"; use list, get, set or delete";
        }
    }

    /// <summary>A commit the disk refused is an error of the command, not a silent success.</summary>
    private static int Saved(SqliteKeyValueStore store, TextWriter stderr)
    {
        // Flush logs a failed commit instead of throwing, so the count of changes awaiting a retry
        // is the only sign of it. Flush has waited for the writer, so the count already covers
        // this change.
        if (store.FailedChanges == 0) return ExitOk;
        stderr.WriteLine($"prefs: could not save the store file {store.FilePath}; the change did not reach the disk (see the log)");
        return ExitStoreUnavailable;
    }

    private static int NotFound(TextWriter stderr, string key)
    {
        stderr.WriteLine($"prefs: no key \"{Printable(key)}\"");
        return ExitNotFound;
    }

    private static string Show(object value) => value is int i ? i.ToString(CultureInfo.InvariantCulture) : (string)value;

    /// <summary>Escapes control characters so a stored value cannot drive the terminal or fake extra lines.</summary>
    private static string Printable(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c)) clean = false;
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
