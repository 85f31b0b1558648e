using Platform.Storage;

namespace App;

/// <summary>The development options that pick a mode, level and car before the first scene starts.</summary>
public static class DevelopmentChoices
{
    public static void Apply(int? mode, int? level, int? car)
    {
        if (mode is { } m)
        {
            Prefs.SetInt(StoredKeys.Mode, m);
            Prefs.Save();
        }
        if (level is { } l)
        {
            var effectiveMode = mode ?? Prefs.GetInt(StoredKeys.Mode, 0);
            if (effectiveMode == 2) LevelsManager.LevelNoMode2 = l;
            else LevelsManager.levelNumber = l;
        }
        if (car is { } c) CarSelection.currentIndex = c;
    }
}
