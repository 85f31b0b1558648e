/*
 * Decides in Start, from the stored mode-2 progress, whether its level is open, and has LevelFaces
 * draw the result. A tap goes by the stored mode: in mode 2 the button hands itself to the
 * LevelSelection found among its parents, otherwise CarSelection.Play runs.
 */
using Platform.Storage;
using Platform.UI;

/// <summary>One button of the mode-2 list: level 1 is always open, level n after n − 1 mode-2 completions.</summary>
public class LevelButtonMode2 : Behaviour
{
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;

    public int levelNumber = 1;
    public GameObject? lockedContents;
    public GameObject? unlockedContents;
    public Text? lockedLabel;
    public Text? unlockedLabel;
    public Sprite? lockedBG;
    public Sprite? unlockedBG;
    public bool isLocked;
    public GameObject[] stars = Array.Empty<GameObject>();
    public LevelSelection? levelSelection;
    public CarSelection? carSelection;

    /// <summary>
    /// With 3 levels played, level 4 is open (3 + 1 &lt; 4 is false) and level 5 is locked.
    /// </summary>
    public static bool IsLockedFor(int levelNumber, int mode2LevelsPlayed) => levelNumber != 1 && mode2LevelsPlayed + 1 < levelNumber;

    protected override void Start()
    {
        levelSelection = GameObject.GetComponentInParent<LevelSelection>();
        carSelection = GameObject.GetComponentInParent<CarSelection>() ?? FindObjectOfType<CarSelection>();
        // ShowStars only switches stars on, so they must all be off first; a locked level then
        // shows none.
        foreach (var star in stars) star.SetActive(false);
        var k = Prefs.GetInt(StoredKeys.Mode2StarsKey(levelNumber), 0);
        var played = Prefs.GetInt(StoredKeys.Mode2LevelsPlayed, 0);
        Log.Info("levelsPlayed= {0}", played);
        isLocked = IsLockedFor(levelNumber, played);
        LevelFaces.Apply(GameObject, levelNumber, isLocked, lockedContents, unlockedContents, lockedLabel, unlockedLabel, lockedBG, unlockedBG);
        if (!isLocked) LevelFaces.ShowStars(stars, k);
        LevelFaces.SetFocusPriority(GameObject, isLocked, levelNumber == played + 1);
    }

    public void OnClick()
    {
        if (Prefs.GetInt(StoredKeys.Mode, 0) != 2)
        {
            carSelection?.Play();
            return;
        }
        if (levelSelection == null)
        {
            Log.Warning("LevelSelection component not found in parent!");
            return;
        }
        // A locked button is passed on too: the receiver stores the level number first, then stops
        // at isLocked.
        levelSelection.OnLevelButtonClickedMode2(this);
    }
}
