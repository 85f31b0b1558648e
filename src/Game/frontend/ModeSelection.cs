using Platform.Storage;
using Platform.UI;

/// <summary>The mode panel's hints: "mode completed" once the tutorial is done, and a pointing hand at mode 2 until it is played.</summary>
public class ModeSelection : Behaviour
{
    public const string TUTORIAL_MODE_KEY = StoredKeys.TutorialMode;

    public Button? _modeBtn1;
    public Button? _modeBtn2;
    public Button? _modeBtn3;
    public GameObject? _modeCompletedText;
    public GameObject? _modeHandGesture1;

    protected override void OnEnable()
    {
        if (Prefs.GetInt(StoredKeys.TutorialMode, 0) != 1) return;
        _modeCompletedText?.SetActive(true);
        if (Prefs.GetInt(StoredKeys.Mode2LevelsPlayed, 0) == 0) _modeHandGesture1?.SetActive(true);
    }
}
