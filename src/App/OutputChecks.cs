using Platform;

namespace App;

/// <summary>
/// Checks the run's outputs before anything starts: --at needs --ui-dump or --screenshot, and their
/// files, --audio-out's and --stats' must land in a folder that exists and can be written. A failed
/// check is a usage error (exit 2); an --at past the run's end only warns, as the output would never
/// be written.
/// </summary>
public static class OutputChecks
{
    /// <summary>The message for the first problem, or null when the outputs can be written.</summary>
    public static string? Problem(GameOptions options)
    {
        if (options.At != null && options.UiDumpPath == null && options.ScreenshotPath == null)
            return "--at needs --ui-dump or --screenshot.";
        return PathProblem("--ui-dump", options.UiDumpPath) ?? PathProblem("--screenshot", options.ScreenshotPath) ??
            PathProblem("--audio-out", options.AudioOutPath) ?? StatsProblem(options.StatsPath);
    }

    /// <summary>
    /// --stats may name a folder not made yet (the run makes it): it is made now, so that a file that cannot
    /// be written is refused before the run rather than lost, with the run's figures, at its end.
    /// </summary>
    private static string? StatsProblem(string? path)
    {
        if (path == null) return null;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "--stats: the folder of '" + path + "' cannot be made: " + e.Message;
        }
        return PathProblem("--stats", path);
    }

    /// <summary>A warning when --at comes after the run ends (by --seconds, or --frames of a headless run).</summary>
    public static string? LateWarning(GameOptions options)
    {
        if (options.At is not { } at) return null;
        double? end = options.Seconds;
        if (options.Headless && options.Frames is { } frames)
        {
            var byFrames = frames * (double)options.Dt;
            end = end is { } s ? Math.Min(s, byFrames) : byFrames;
        }
        if (end is not { } last || at <= last + 1e-9) return null;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "--at {0} s is after the run ends at {1} s; the dump or screenshot will not be written", at, last);
    }

    private static string? PathProblem(string option, string? path)
    {
        if (path == null) return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return option + ": '" + path + "' is not a valid path.";
        }
        if (Directory.Exists(full)) return option + ": '" + path + "' is a folder; give a file name.";
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return option + ": the folder of '" + path + "' does not exist.";
        if (!CanWriteIn(folder)) return option + ": the folder of '" + path + "' is not writable.";
        return null;
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".parking-write-check-" + Environment.ProcessId);
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
