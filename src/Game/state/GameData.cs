using Platform.Storage;

/// <summary>
/// The player's progress: per mode name, the best stars of each level and the highest level
/// completed. Every access to <see cref="Instance"/> reads the store afresh.
/// </summary>
public sealed class GameData
{
    public const string Classic = "classic";
    public const string Modern = "modern";
    public const string TimeMode = "time";
    public const string Racing = "racing";

    public int stars_classic;
    public int stars_modern;
    public int stars_time;
    public int stars_racing;

    private GameData()
    {
        stars_classic = SumStars(Classic);
        stars_modern = SumStars(Modern);
        stars_time = SumStars(TimeMode);
        stars_racing = SumStars(Racing);
    }

    /// <summary>A progress object made from the stored keys at this moment; keep no reference to it.</summary>
    public static GameData Instance => new();

    public int StarsSecured(string gameMode) => gameMode switch
    {
        Classic => stars_classic,
        Modern => stars_modern,
        TimeMode => stars_time,
        Racing => stars_racing,
        _ => 0,
    };

    /// <summary>The most stars obtainable in the levels before <paramref name="levelNumber"/>.</summary>
    public int TotalStars(string gameMode, int levelNumber) => 3 * levelNumber - 3;

    public int GetStars(string gameMode, int levelNumber) => Prefs.GetInt(StarsKey(gameMode, levelNumber), 0);

    public int LevelsPlayed(string gameMode) => Prefs.GetInt(LevelsPlayedKey(gameMode), 0);

    /// <summary>Records a completed level; progress never goes down.</summary>
    public void AddStars(int stars, int levelNumber, string gameMode) =>
        Record(stars, levelNumber, LevelsPlayedKey(gameMode), StarsKey(gameMode, levelNumber));

    /// <summary>As <see cref="AddStars"/>, with the level's keys made beforehand (the complete panel makes them at load).</summary>
    public static void Record(int stars, int levelNumber, string playedKey, string starsKey)
    {
        if (Prefs.GetInt(playedKey, 0) < levelNumber)
        {
            Prefs.SetInt(playedKey, levelNumber);
            Prefs.Save();
        }
        if (Prefs.GetInt(starsKey, 0) < stars)
        {
            Prefs.SetInt(starsKey, stars);
            Prefs.Save();
        }
    }

    public static string LevelsPlayedKey(string gameMode) => StoredKeys.LevelsPlayedPrefix + gameMode;

    public static string StarsKey(string gameMode, int levelNumber) =>
        StoredKeys.StarsLevelPrefix + gameMode + "_" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int SumStars(string gameMode)
    {
        var played = Prefs.GetInt(LevelsPlayedKey(gameMode), 0);
        var total = 0;
        for (var k = 1; k <= played; k++) total += Prefs.GetInt(StarsKey(gameMode, k), 0);
        return total;
    }
}
