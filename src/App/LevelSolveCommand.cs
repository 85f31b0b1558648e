/*
 * Builds the `levels solve` command, which runs in one of two roles picked by the hidden worker
 * option. As the parent it turns the arguments into cases, deals them out to threads that each
 * start this same program again with a share, reads one JSON result per line from the child's
 * standard output, and hands the lot to LevelSolveTable. As a worker it plays its cases one after
 * another through LevelSolver and writes those lines. The case name is the key that ties a child's
 * line back to its case.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Platform;

namespace App;

/// <summary>
/// `parking levels solve [FILES...]`: plays each level with the autopilot, headless, spread over
/// worker processes (one level at a time each: the game's scene reaches process-wide values), and
/// prints one line per level and a summary. Exit 1 when a level is not solved with two stars or
/// more, 2 for a file that is not a valid level.
/// </summary>
public static class LevelSolveCommand
{
    /// <summary>
    /// Exit code for a case that failed or earned too few stars. RunAll returns it last, so an
    /// unwritable results file or an invalid level file takes precedence with UsageError.
    /// </summary>
    public const int NotSolved = 1;

    /// <summary>Stars a level must be solved with.</summary>
    public const int RequiredStars = 2;

    /// <summary>
    /// Used both to declare the option and to build the child's arguments, so the two roles agree
    /// on it.
    /// </summary>
    private const string WorkerOption = "--worker-case";

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var files = new Argument<string[]>("FILES") { Arity = ArgumentArity.ZeroOrMore, Description = "Level files, each played as mode-3 level 1 (default: every shipped level in its own mode)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (solving always runs headless; accepted for clarity)." };
        // Nullable so that an absent option can be told apart and replaced by the processor count
        // when the action runs.
        var jobs = new Option<int?>("--jobs") { Description = "Worker processes (default: one per core)." };
        GameCommandLine.Check(jobs, v => v is null or >= 1 and <= 256, "--jobs must be between 1 and 256.");
        var car = new Option<int>("--car") { Description = "Index of the car the autopilot drives." };
        GameCommandLine.Check(car, v => v >= 0 && v < CarCatalog.Count, "--car must name one of the cars.");
        var results = new Option<string?>("--results") { Description = "Also write one JSON line per level to this file (for tools/plot_par_times.py)." };
        var verbose = new Option<bool>("--verbose") { Description = "Print the game's log lines (the autopilot's plans and re-plans) to standard error." };
        // Each occurrence takes a single value, so the parent repeats the option name before every
        // encoded case.
        var worker = new Option<string[]>(WorkerOption) { Hidden = true, AllowMultipleArgumentsPerToken = false };

        var solve = new Command("solve", "Play levels with the autopilot and report whether each can be parked.")
        {
            files, headless, jobs, car, results, verbose, worker,
        };
        solve.SetAction(r =>
        {
            var workerCases = r.GetValue(worker) ?? Array.Empty<string>();
            // The worker role must be tested first: a child is given no FILES, so in RunAll it
            // would take every shipped level and start children of its own.
            if (workerCases.Length > 0) return RunWorker(workerCases, r.GetValue(car), r.GetValue(verbose), stdout, stderr);
            return RunAll(r.GetValue(files) ?? Array.Empty<string>(), r.GetValue(jobs) ?? Environment.ProcessorCount, r.GetValue(car), r.GetValue(verbose), r.GetValue(results), stdout, stderr);
        });
        return solve;
    }

    /// <summary>The shipped levels, each in its own mode: the course, mode 2, then mode 3.</summary>
    public static List<LevelSolveCase> ShippedLevels()
    {
        var cases = new List<LevelSolveCase>();
        // The course is added only when its file exists; the numbered levels rely on the library's
        // counts, so a Mode2Count of 3 gives mode2_level1 to mode2_level3.
        if (LevelLibrary.Exists(LevelLibrary.Mode1CourseFile)) cases.Add(new LevelSolveCase("mode1_course", 1, 1));
        for (var n = 1; n <= LevelLibrary.Mode2Count; n++) cases.Add(new LevelSolveCase("mode2_level" + n, 2, n));
        for (var n = 1; n <= LevelLibrary.Mode3Count; n++) cases.Add(new LevelSolveCase("mode3_level" + n, 3, n));
        return cases;
    }

    /// <summary>
    /// Collects the cases, runs them and reports. One bad file does not stop the others: with two
    /// good files and one bad, two levels are played and reported, and the exit code is still
    /// UsageError.
    /// </summary>
    private static int RunAll(string[] files, int jobs, int car, bool verbose, string? resultsPath, TextWriter stdout, TextWriter stderr)
    {
        var cases = new List<LevelSolveCase>();
        var invalid = 0;
        if (files.Length == 0) cases.AddRange(ShippedLevels());
        foreach (var file in files)
        {
            try
            {
                // The loaded level is dropped: the call only validates the file, so that a bad one
                // is reported here before any process starts. The case itself carries just the
                // path.
                LevelLoader.LoadFile(file);
                cases.Add(new LevelSolveCase(Path.GetFileNameWithoutExtension(file), 3, 1, Path.GetFullPath(file)));
            }
            catch (LevelFormatException e)
            {
                stderr.WriteLine("parking: " + e.Message);
                invalid++;
            }
            catch (IOException e)
            {
                stderr.WriteLine("parking: level file " + file + ": " + e.Message);
                invalid++;
            }
        }
        if (cases.Count == 0)
        {
            stderr.WriteLine("parking: no level to solve.");
            return GameCommandLine.UsageError;
        }

        var wall = Stopwatch.StartNew();
        // Capped so that no worker gets an empty share: 8 jobs for 3 cases start 3 workers. A
        // child without a case would see no worker option and take the parent's role.
        var solved = RunWorkers(cases, Math.Min(jobs, cases.Count), car, verbose, stderr);
        wall.Stop();
        // The table is printed before the results file is tried, so a failed write does not lose
        // the report.
        var table = LevelSolveTable.Write(cases, solved, wall.Elapsed.TotalSeconds, stdout);
        if (resultsPath != null)
        {
            try
            {
                using var w = new StreamWriter(resultsPath);
                // Follows the order of the cases, not the order in which workers finished, so the
                // line order is the same from run to run.
                foreach (var c in cases)
                    if (solved.TryGetValue(c.Name, out var res)) w.WriteLine(JsonSerializer.Serialize(res));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("parking: cannot write " + resultsPath + ": " + e.Message);
                return GameCommandLine.UsageError;
            }
        }
        if (invalid > 0) return GameCommandLine.UsageError;
        return table.AllPassed ? 0 : NotSolved;
    }

    /// <summary>
    /// Uses one thread per child, because reading a child's output blocks until it ends. The gate
    /// guards both the shared dictionary and the writes to standard error.
    /// </summary>
    private static Dictionary<string, LevelSolveResult> RunWorkers(List<LevelSolveCase> cases, int jobs, int car, bool verbose, TextWriter stderr)
    {
        var results = new Dictionary<string, LevelSolveResult>(StringComparer.Ordinal);
        var gate = new object();
        var threads = new List<Thread>();
        for (var j = 0; j < jobs; j++)
        {
            // Interleaved shares: neighbouring levels (of similar size) land on different workers.
            var share = new List<LevelSolveCase>();
            // With 7 cases and 3 jobs the shares are cases 0, 3, 6, then 1, 4, then 2, 5.
            for (var i = j; i < cases.Count; i += jobs) share.Add(cases[i]);
            var thread = new Thread(() =>
            {
                foreach (var r in RunWorkerProcess(share, car, verbose, stderr, gate))
                    lock (gate) results[r.Name] = r;
            });
            thread.Start();
            threads.Add(thread);
        }
        // After the joins no thread touches the results any more, so the code below reads and
        // fills them without the lock.
        foreach (var t in threads) t.Join();
        // A child that died early leaves cases without a result. Each gets a failed one here,
        // because the table looks up every case by name.
        foreach (var c in cases)
            if (!results.ContainsKey(c.Name)) results[c.Name] = new LevelSolveResult(c.Name, false, 0, 0, 0, 0, 0, 0, 0, "its worker process failed");
        return results;
    }

    /// <summary>
    /// Runs one child to its end and returns the results it managed to print; those written before
    /// a crash are kept.
    /// </summary>
    private static List<LevelSolveResult> RunWorkerProcess(List<LevelSolveCase> share, int car, bool verbose, TextWriter stderr, object gate)
    {
        var list = new List<LevelSolveResult>();
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        var entry = typeof(LevelSolveCommand).Assembly.Location;
        // Under the dotnet host the process path names the host, so the assembly must come first
        // as its argument; an executable of its own needs no such argument.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        start.ArgumentList.Add("levels");
        start.ArgumentList.Add("solve");
        start.ArgumentList.Add("--car");
        start.ArgumentList.Add(car.ToString(CultureInfo.InvariantCulture));
        if (verbose) start.ArgumentList.Add("--verbose");
        foreach (var c in share)
        {
            start.ArgumentList.Add(WorkerOption);
            start.ArgumentList.Add(JsonSerializer.Serialize(c));
        }
        using var process = Process.Start(start);
        if (process == null) return list;
        // Read in the background while the loop below drains standard output. If nobody read it, a
        // child with much to log could fill the pipe and block, and both processes would wait for
        // each other.
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            try
            {
                if (JsonSerializer.Deserialize<LevelSolveResult>(line) is { } r) list.Add(r);
            }
            catch (JsonException)
            {
                // Not a result line; the worker's own output.
            }
        }
        process.WaitForExit();
        var text = errors.Result.Trim();
        // The whole text goes out in one locked write, so the logs of different workers do not
        // mix.
        if (text.Length > 0)
            lock (gate) stderr.WriteLine(text);
        return list;
    }

    /// <summary>
    /// Returns 0 even when levels fail, since failures travel inside the result lines and the
    /// parent does not look at the exit code.
    /// </summary>
    private static int RunWorker(string[] encodedCases, int car, bool verbose, TextWriter stdout, TextWriter stderr)
    {
        // Existing sinks are removed first, to leave standard output to the result lines.
        Log.ClearSinks();
        if (verbose)
        {
            Log.MinimumLevel = LogLevel.Info;
            Log.AddSink(new TextLogSink(stderr));
        }
        Application.IsHeadless = true;
        GameAudio.Reset();
        foreach (var encoded in encodedCases)
        {
            LevelSolveResult result;
            try
            {
                var c = JsonSerializer.Deserialize<LevelSolveCase>(encoded) ?? throw new JsonException("empty case");
                result = LevelSolver.Solve(c, car);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A crash becomes a failed result for that case alone, and the loop goes on with
                // the next one.
                result = new LevelSolveResult(TryName(encoded), false, 0, 0, 0, 0, 0, 0, 0, "crashed: " + e.GetType().Name + ": " + e.Message);
            }
            stdout.WriteLine(JsonSerializer.Serialize(result));
            // Flushed after each case, so finished results reach the parent even if a later case
            // brings the process down.
            stdout.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Recovers the name for a crash result. Unreadable text gives "?", which the parent does not
    /// match to a case name, so RunWorkers then fills in the failed result for it.
    /// </summary>
    private static string TryName(string encoded)
    {
        try
        {
            return JsonSerializer.Deserialize<LevelSolveCase>(encoded)?.Name ?? "?";
        }
        catch (JsonException)
        {
            return "?";
        }
    }
}
