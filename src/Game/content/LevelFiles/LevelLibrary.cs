/// <summary>
/// The built-in level files (embedded in the game) and the level designer's override: a file
/// given with --level-file is played as the chosen mode-3 level instead of the built-in one.
/// </summary>
public static class LevelLibrary
{
    public const string Mode1CourseFile = "mode1_course.json";
    private const string ResourcePrefix = "levels/";

    /// <summary>A level file on disk played as mode-3 level <see cref="OverrideLevel"/>; null plays the built-in files.</summary>
    public static string? OverrideFile { get; set; }

    /// <summary>The mode-3 level number the override replaces.</summary>
    public static int OverrideLevel { get; set; } = 1;

    public static string Mode2File(int level) => "mode2_level" + level + ".json";
    public static string Mode3File(int level) => "mode3_level" + level + ".json";

    /// <summary>Mode-3 levels are numbered from 1 without gaps; the first missing file ends the set.</summary>
    public static int Mode3Count => CountFrom(Mode3File);

    public static int Mode2Count => CountFrom(Mode2File);

    public static bool Exists(string fileName) => typeof(LevelLibrary).Assembly.GetManifestResourceInfo(ResourcePrefix + fileName) != null;

    /// <summary>A built-in level; throws <see cref="LevelFormatException"/> when it is missing or invalid.</summary>
    public static LevelData LoadBuiltIn(string fileName)
    {
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new LevelFormatException(fileName, "", "is not one of the game's level files");
        using var reader = new StreamReader(stream);
        return LevelLoader.Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>The level to build for mode-3 level <paramref name="level"/>: the override when it applies and loads, else the built-in file.</summary>
    public static LevelData? LoadMode3(int level, Vector2 carFootprint)
    {
        if (OverrideFile != null && level == OverrideLevel)
        {
            var custom = TryLoad(() => LevelLoader.LoadFile(OverrideFile), carFootprint);
            if (custom != null)
            {
                Log.Info("Level {0} comes from {1}", level, OverrideFile);
                return custom;
            }
            Log.Warning("Playing the built-in level {0} instead of {1}", level, OverrideFile);
        }
        return TryLoad(() => LoadBuiltIn(Mode3File(level)), carFootprint);
    }

    /// <summary>Loads, or logs the file's error and returns null (the caller builds an empty group).</summary>
    public static LevelData? TryLoad(Func<LevelData> load)
    {
        try
        {
            return load();
        }
        catch (LevelFormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// As <see cref="TryLoad(Func{LevelData})"/>, and refuses a level whose spawn lies inside geometry
    /// (the car would pop onto the obstacle and stick there).
    /// </summary>
    public static LevelData? TryLoad(Func<LevelData> load, Vector2 carFootprint)
    {
        var level = TryLoad(load);
        if (level == null || LevelChecks.SpawnProblem(level, carFootprint) is not { } problem) return level;
        Log.Error("Level file " + problem.File + ": " + problem.Field + ": " + problem.Problem + "; the level is not played");
        return null;
    }

    /// <summary>Every level file embedded in the game, by name, sorted.</summary>
    public static List<string> BuiltInFiles()
    {
        var files = new List<string>();
        foreach (var name in typeof(LevelLibrary).Assembly.GetManifestResourceNames())
            if (name.StartsWith(ResourcePrefix, StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)) files.Add(name[ResourcePrefix.Length..]);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Whether a built-in file is one the game plays (the course, or inside the numbering without gaps).</summary>
    public static bool IsPlayed(string fileName)
    {
        if (fileName == Mode1CourseFile) return true;
        // Each count probes the files one by one: taken once, not once a step.
        var mode3 = Mode3Count;
        for (var n = 1; n <= mode3; n++) if (fileName == Mode3File(n)) return true;
        var mode2 = Mode2Count;
        for (var n = 1; n <= mode2; n++) if (fileName == Mode2File(n)) return true;
        return false;
    }

    private static int CountFrom(Func<int, string> name)
    {
        var n = 0;
        while (Exists(name(n + 1))) n++;
        return n;
    }

}
