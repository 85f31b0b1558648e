/// <summary>
/// `parking levels check [FILES...]`: validates the built-in levels, or the given files, and
/// prints every problem with its file and field. Exit code 0 when all are clean, 1 otherwise.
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
            foreach (var path in files)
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
