/// <summary>Sets up the gameplay scene's level for the chosen mode and places the chosen car.</summary>
public class LevelsManager : Behaviour
{
    /// <summary>The mode-3 level to play (1-based); lives for the whole process.</summary>
    public static int levelNumber = 1;

    /// <summary>The mode-2 level to play, 1..10; lives for the whole process.</summary>
    public static int LevelNoMode2 = 1;
}
