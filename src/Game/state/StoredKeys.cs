/// <summary>
/// Every key of the player's store. Components keep their own named constants (MODE_NUMBER_KEY and
/// the like) pointing here, so a key's text is written once.
/// </summary>
public static class StoredKeys
{
    public const string Mode = "ModeKey";
    public const string TutorialMode = "TutorialMode";
    public const string DefaultValues = "defaultValues";
    public const string Music = "music";
    public const string Sfx = "sfx";
    public const string Controls = "controls";
    public const string ThrottleType = "ThrottleType";
    public const string ThrottlePanelDisplayed = "ThrottlePanelDisplayed";
    public const string NewLevelNotice = "NewLevelNotice";
    public const string ShowNotificationPanel = "showNotifcationPanel";
    public const string FirstOpen = "firstOpen";
    public const string StoreUrl = "store_url";
    public const string Coins = "coins";
    public const string CarIndex = "CarIndex";
    public const string LastPurchased = "LastPurchased";
    public const string Mode2LevelsPlayed = "mode2_levels_played";
    public const string Mode2TotalStars = "mode2_total_stars";
    public const string Rated = "rated";
    public const string AdPos = "AdPos";

    // The window, set in the settings panel and applied at start-up.
    public const string WindowWidth = "window_width";
    public const string WindowHeight = "window_height";
    public const string Fullscreen = "fullscreen";
    public const string VSync = "vsync";

    /// <summary>Prefix of "levels_played_" + mode name.</summary>
    public const string LevelsPlayedPrefix = "levels_played_";

    /// <summary>Prefix of "stars_level_" + mode name + "_" + level number.</summary>
    public const string StarsLevelPrefix = "stars_level_";

    /// <summary>Prefix of "mode2_stars_level_" + level number.</summary>
    public const string Mode2StarsLevelPrefix = "mode2_stars_level_";

    /// <summary>The key of a mode-2 level's stars, written by the result panel and read by the level list.</summary>
    public static string Mode2StarsKey(int levelNumber) =>
        Mode2StarsLevelPrefix + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
