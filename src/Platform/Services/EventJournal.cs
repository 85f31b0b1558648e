using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Services;

/// <summary>
/// The analytics call's write-ahead file: one line per event ("session seq ticks name", tab
/// separated), appended with a single write before the call returns, so a killed game loses no
/// event that was logged (the operating system keeps the written bytes). The recorder's writer
/// empties it once everything in it is committed to the database; the next start replays what a
/// killed run left, and the database's unique ids keep a replayed event from counting twice.
/// A power cut before the database commit (milliseconds later) can still lose the newest events.
/// </summary>
internal sealed class EventJournal : IDisposable
{
    public const string FileName = "analytics.journal";

    /// <summary>Longest line: 32-character session, two 20-digit numbers, a 100-character name, separators.</summary>
    private const int MaxLineBytes = 200;

    private readonly SafeFileHandle _handle;
    private readonly byte[] _session;
    private readonly byte[] _line = new byte[MaxLineBytes];
    private long _length;
    private bool _failed;

    private EventJournal(string path, SafeFileHandle handle, string session)
    {
        Path = path;
        _handle = handle;
        _session = Encoding.ASCII.GetBytes(session);
        _length = RandomAccess.GetLength(handle);
        // The first ASCII encode of a process allocates its fallback objects: pay it here, not in a frame.
        Encoding.ASCII.GetBytes("warm", _line);
        Utf8Formatter.TryFormat(0L, _line, out _);
    }

    public string Path { get; }

    /// <summary>Opens (or creates) the journal in <paramref name="directory"/>; null, with a warning, when it cannot be written.</summary>
    public static EventJournal? Open(string directory, string session)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            return new EventJournal(path, handle, session);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics journal {0} cannot be written ({1}); events reach the disk a few milliseconds after each call", path, e.Message);
            return null;
        }
    }

    /// <summary>Events a killed earlier run left in the file, as the recorder would have stored them.</summary>
    public List<(string Id, string Name, string Time, string Session)> ReadLeftovers()
    {
        var events = new List<(string, string, string, string)>();
        if (_length == 0) return events;
        var bytes = new byte[_length];
        var read = RandomAccess.Read(_handle, bytes, 0);
        var lines = Encoding.ASCII.GetString(bytes, 0, read).Split('\n');
        // The last piece follows the last line break: empty, or a line the kill cut short (never logged in full).
        for (var i = 0; i < lines.Length - 1; i++)
        {
            var fields = lines[i].Split('\t');
            // A power cut can leave a block of zero bytes where a line was: such a line must not reach
            // the service, which refuses the whole batch it arrives in.
            if (fields.Length != 4
                || !IsValidSession(fields[0])
                || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seq)
                || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
                || ticks > DateTime.MaxValue.Ticks
                || !EventRecorder.IsValidName(fields[3]))
            {
                continue;
            }
            events.Add((EventRecorder.EventId(fields[0], seq), fields[3], EventRecorder.FormatTime(ticks), fields[0]));
        }
        return events;
    }

    private static bool IsValidSession(string session)
    {
        if (session.Length is 0 or > 64) return false;
        foreach (var c in session)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    // PERF: on the frame thread, under the recorder's ring lock: formats into a reused buffer and
    // makes one positioned write; no allocation.
    public void Append(long seq, long ticks, string name)
    {
        if (_failed) return;
        var line = _line.AsSpan();
        _session.CopyTo(line);
        var at = _session.Length;
        line[at++] = (byte)'\t';
        Utf8Formatter.TryFormat(seq, line[at..], out var written);
        at += written;
        line[at++] = (byte)'\t';
        Utf8Formatter.TryFormat(ticks, line[at..], out written);
        at += written;
        line[at++] = (byte)'\t';
        // Names are checked as 1 to 100 ASCII letters, digits and underscores before they come here.
        at += Encoding.ASCII.GetBytes(name, line[at..]);
        line[at++] = (byte)'\n';
        try
        {
            RandomAccess.Write(_handle, line[..at], _length);
            _length += at;
        }
        catch (IOException e)
        {
            _failed = true;
            Log.Warning("Analytics journal {0} stopped ({1}); events reach the disk a few milliseconds after each call", Path, e.Message);
        }
    }

    /// <summary>Empties the file; call only when every event in it is committed to the database.</summary>
    public void Clear()
    {
        if (_length == 0) return;
        try
        {
            RandomAccess.SetLength(_handle, 0);
            _length = 0;
        }
        catch (IOException e)
        {
            // Replayed lines are ignored by id, so a journal that could not be emptied only costs space.
            Log.Warning("Analytics journal {0} could not be emptied: {1}", Path, e.Message);
        }
    }

    public void Dispose()
    {
        _failed = true;
        _handle.Dispose();
    }
}
