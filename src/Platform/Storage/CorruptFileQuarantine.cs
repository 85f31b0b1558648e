using System.Globalization;

namespace Platform.Storage;

/// <summary>Moves an unreadable store file (and its journal files) aside so the player's data is never destroyed.</summary>
internal static class CorruptFileQuarantine
{
    private static readonly string[] _companions = { "-wal", "-shm", "-journal" };

    /// <summary>Renames <paramref name="path"/> to "path.corrupt-yyyyMMdd-HHmmss" (with a counter if taken); returns the new name.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; Taken(target); n++) target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, target);
        foreach (var suffix in _companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool Taken(string target)
    {
        if (File.Exists(target)) return true;
        foreach (var suffix in _companions)
        {
            if (File.Exists(target + suffix)) return true;
        }
        return false;
    }
}
