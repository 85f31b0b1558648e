/// <summary>
/// `parking levels check [FILES...]`: validates the built-in levels, or the given files (a folder
/// stands for the level files in it), and prints every problem with its file and field. Exit code 0
/// when all are clean, 1 otherwise.
/// </summary>
public static class LevelsCheckTool
{
    public static int Run(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        var problems = new List<LevelProblem>();
        var checkedCount = 0;
        var footprint = LevelChecks.LargestCar;
        if (files.Count == 0)
        {
            foreach (var name in LevelLibrary.BuiltInFiles())
            {
                checkedCount++;
                if (!LevelLibrary.IsPlayed(name)) problems.Add(new LevelProblem(name, "", "is never played: the numbering before it has a gap"));
                CheckOne(() => LevelLibrary.LoadBuiltIn(name), footprint, problems);
            }
        }
        else
        {
            foreach (var path in Expand(files))
            {
                checkedCount++;
                CheckOne(() => LevelLoader.LoadFile(path), footprint, problems);
            }
        }
        foreach (var p in problems) stdout.WriteLine(p.ToString());
        var summary = checkedCount + (checkedCount == 1 ? " level file" : " level files") + " checked, " + problems.Count + (problems.Count == 1 ? " problem" : " problems");
        (problems.Count == 0 ? stdout : stderr).WriteLine(summary);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The files given, with a folder standing for the level files (*.json) in it, in name order.</summary>
    private static List<string> Expand(IReadOnlyList<string> paths)
    {
        var result = new List<string>();
        foreach (var path in paths)
        {
            if (!Directory.Exists(path))
            {
                result.Add(path);
                continue;
            }
            var inside = Directory.GetFiles(path, "*.json");
            Array.Sort(inside, StringComparer.Ordinal);
            result.AddRange(inside);
        }
        return result;
    }

    private static void CheckOne(Func<LevelData> load, Vector2 footprint, List<LevelProblem> problems)
    {
        try
        {
            problems.AddRange(LevelChecks.Check(load(), footprint));
        }
        catch (LevelFormatException e)
        {
            problems.Add(new LevelProblem(e.FileName, e.Field, e.Problem));
        }
    }
}
