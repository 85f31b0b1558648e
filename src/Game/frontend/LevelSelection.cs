/// <summary>A level list panel: keeps the tapped level as the one to play and swaps the list for the garage.</summary>
public class LevelSelection : Behaviour
{
    public GameObject? levelLockedDialog;
    public GameObject? carSelection;

    public void OnLevelButtonClicked(LevelButton? button)
    {
        if (button == null) return;
        LevelsManager.levelNumber = button.levelNumber;
        if (button.isLocked) return;
        OpenGarage();
    }

    public void OnLevelButtonClickedMode2(LevelButtonMode2? button)
    {
        if (button == null) return;
        LevelsManager.LevelNoMode2 = button.levelNumber;
        if (button.isLocked) return;
        OpenGarage();
    }

    public void WatchVideo() => levelLockedDialog?.SetActive(false);

    private void OpenGarage()
    {
        UiSounds.PlayClick();
        GameObject.SetActive(false);
        carSelection?.SetActive(true);
        GameObject.GetComponentInParent<CarSelection>()?.UpdateInfo();
    }
}
