/*
 * Prints the report of a solve run and condenses it into the Summary from which the command picks
 * its exit code. Write walks the cases in the order given, finds each result by name and gathers
 * counts, stars and times on the way, then sorts the times for the median and worst figures. The
 * log sink at the end serves the worker processes instead, writing messages as plain text.
 */
using System.Globalization;

namespace App;

/// <summary>The solve report: one line per level, then the summary (solved, stars, times).</summary>
public static class LevelSolveTable
{
    public sealed record Summary(bool AllPassed, int Solved, int Count);

    /// <summary>
    /// The results must hold an entry for every case, as a missing name throws; RunWorkers fills
    /// the gaps beforehand.
    /// </summary>
    public static Summary Write(List<LevelSolveCase> cases, Dictionary<string, LevelSolveResult> results, double wallSeconds, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(ci, "{0,-22} {1,-7} {2,5} {3,6} {4,8} {5,7} {6,5} {7,7}  {8}", "level", "result", "stars", "knocks", "park s", "wall s", "plans", "plan s", "note"));
        var solved = 0;
        var passed = true;
        var stars = new int[4];
        var parks = new List<double>();
        var plans = new List<double>();
        double game = 0, wallSum = 0;
        foreach (var c in cases)
        {
            var r = results[c.Name];
            // Stricter than solved: a level parked with one star adds to the solved count, but
            // prints LOW and makes AllPassed false.
            var ok = r.Solved && r.Stars >= LevelSolveCommand.RequiredStars;
            if (r.Solved) solved++;
            if (!ok) passed = false;
            // Failed levels go to slot 0 whatever their stars, so the four slots add up to the
            // number of cases.
            stars[Math.Clamp(r.Solved ? r.Stars : 0, 0, 3)]++;
            if (r.Solved) parks.Add(r.ParkSeconds);
            // Depends on planning, not on success, so a failed level that made a plan still counts
            // here.
            if (r.Plans > 0) plans.Add(r.LongestPlanSeconds);
            game += r.ParkSeconds;
            wallSum += r.WallSeconds;
            o.WriteLine(string.Format(ci, "{0,-22} {1,-7} {2,5} {3,6} {4,8:0.0} {5,7:0.00} {6,5} {7,7:0.000}  {8}",
                r.Name, r.Solved ? (ok ? "solved" : "LOW") : "FAILED", r.Stars, r.Knocks, r.ParkSeconds, r.WallSeconds, r.Plans, r.PlanSeconds, r.Reason ?? ""));
        }
        // Both Median and the worst value, read from the last element, need ascending order.
        parks.Sort();
        plans.Sort();
        o.WriteLine();
        o.WriteLine(string.Format(ci, "solved {0}/{1}; stars 3: {2}, 2: {3}, 1: {4}, none: {5}", solved, cases.Count, stars[3], stars[2], stars[1], stars[0]));
        if (parks.Count > 0)
            o.WriteLine(string.Format(ci, "time to park: median {0:0.0} s, worst {1:0.0} s", Median(parks), parks[^1]));
        if (plans.Count > 0)
            o.WriteLine(string.Format(ci, "longest plan per level: median {0:0.000} s, worst {1:0.000} s", Median(plans), plans[^1]));
        // For example, 120 s of play in 4 s of level runs prints 30x; without any run time it
        // prints 0.
        o.WriteLine(string.Format(ci, "wall time {0:0.0} s in total ({1:0.0} s of level runs, {2:0}x real time per level)", wallSeconds, wallSum, wallSum > 0 ? game / wallSum : 0));
        o.WriteLine(passed ? "every level solved with at least " + LevelSolveCommand.RequiredStars + " stars" : "NOT every level was solved with at least " + LevelSolveCommand.RequiredStars + " stars");
        return new Summary(passed, solved, cases.Count);
    }

    /// <summary>
    /// Needs a sorted, non-empty list: 2, 4, 8 gives 4, and 2, 4, 8, 10 gives (4 + 8) / 2 = 6.
    /// </summary>
    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

/// <summary>Log lines of a solve worker, written to standard error so standard output carries only results.</summary>
internal sealed class TextLogSink(TextWriter writer) : Platform.ILogSink
{
    public void Write(DateTime time, Platform.LogLevel level, string message)
    {
        lock (writer) writer.WriteLine(Platform.RichText.Strip(message));
    }
}
