using Platform.UI;

/// <summary>One step of the tutorial: its instruction, what to highlight, what to do when shown, and whether the next button waits for the player.</summary>
[Serializable]
public class TutorialStep
{
    public string tutorialText = "";
    public GameObject? highlightObject;
    public bool disableNextUntilAction;
    public UiEvent? stepEvents;
}
