using Platform.UI;

/// <summary>
/// One button of the mode-3 list: works out at start whether its level is open, shows the locked or
/// the open face with the two-digit number and the stars earned, and passes its level on when tapped.
/// </summary>
public class LevelButton : Behaviour
{
    public int levelNumber = 1;
    public GameObject? lockedContents;
    public GameObject? unlockedContents;
    public Text? lockedLabel;
    public Text? unlockedLabel;
    public Sprite? lockedBG;
    public Sprite? unlockedBG;
    public bool isLocked;
    public GameObject[] stars = Array.Empty<GameObject>();
    public CarSelection? carSelection;
    public GameObject? canvas;

    /// <summary>
    /// Level n opens with n − 1 levels played and 70 % of the 3 × (n − 1) stars before it, the share
    /// worked out in single precision as the game always has (level 11 needs exactly 21).
    /// </summary>
    public static bool IsLockedFor(int levelNumber, int levelsPlayed, int starsSecured)
    {
        float needed = 3 * levelNumber - 3;
        needed = needed / 100f;
        needed = needed * 70f;
        return levelsPlayed + 1 < levelNumber || needed > starsSecured;
    }

    protected override void Start()
    {
        carSelection = GameObject.GetComponentInParent<CarSelection>() ?? FindObjectOfType<CarSelection>();
        foreach (var star in stars) star.SetActive(false);
        var data = GameData.Instance;
        isLocked = IsLockedFor(levelNumber, data.LevelsPlayed(GameData.Modern), data.StarsSecured(GameData.Modern));
        LevelFaces.Apply(GameObject, levelNumber, isLocked, lockedContents, unlockedContents, lockedLabel, unlockedLabel, lockedBG, unlockedBG);
        if (!isLocked) LevelFaces.ShowStars(stars, data.GetStars(GameData.Modern, levelNumber));
        LevelFaces.SetFocusPriority(GameObject, isLocked, levelNumber == data.LevelsPlayed(GameData.Modern) + 1);
    }

    public void OnClick()
    {
        var returning = Platform.Storage.Prefs.GetInt(GameData.LevelsPlayedKey(GameData.Modern), 0) > 0
            || Platform.Storage.Prefs.GetInt(StoredKeys.ThrottlePanelDisplayed, 0) == 1;
        if (returning) GameObject.GetComponentInParent<LevelSelection>()?.OnLevelButtonClicked(this);
        else carSelection?.Play();
    }
}

/// <summary>The faces of a level button, shared by both lists.</summary>
public static class LevelFaces
{
    private static readonly string[] _numbers = Build();

    public static void Apply(GameObject button, int levelNumber, bool locked, GameObject? lockedContents, GameObject? unlockedContents,
        Text? lockedLabel, Text? unlockedLabel, Sprite? lockedBG, Sprite? unlockedBG)
    {
        var image = button.GetComponent<Image>();
        if (image != null) image.Sprite = locked ? lockedBG : unlockedBG;
        lockedContents?.SetActive(locked);
        unlockedContents?.SetActive(!locked);
        var text = Number(levelNumber);
        if (lockedLabel != null) lockedLabel.Value = text;
        if (unlockedLabel != null) unlockedLabel.Value = text;
        button.Name = "level_" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keyboard focus opens on the next level to play, else on an open one. A locked level opens nothing
    /// when pressed, so the focus passes over it and the mouse does not light it up.
    /// </summary>
    public static void SetFocusPriority(GameObject button, bool locked, bool isNext)
    {
        var selectable = button.GetComponent<Selectable>();
        if (selectable == null) return;
        if (selectable.FocusPriority < 20) selectable.FocusPriority = locked ? 0 : isNext ? 11 : 1;
        selectable.Navigable = !locked;
        if (locked) selectable.HighlightedColor = selectable.NormalColor;
        var motion = button.GetComponent<ButtonMotion>();
        if (motion != null) motion.Enabled = !locked;
    }

    public static void ShowStars(GameObject[] stars, int earned)
    {
        var k = Math.Min(Math.Max(earned, 0), stars.Length);
        for (var i = 0; i < k; i++) stars[i].SetActive(true);
    }

    /// <summary>"01" to "09" below ten, the plain number from there.</summary>
    public static string Number(int n) => n >= 0 && n < _numbers.Length ? _numbers[n]
        : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var numbers = new string[100];
        for (var i = 0; i < numbers.Length; i++)
            numbers[i] = i <= 9 ? "0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
