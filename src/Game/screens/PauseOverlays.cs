/// <summary>
/// The level hints, their hands and the parked notice sit on the panels' canvas outside the play
/// panel; they would show through the pause panel, so the pause puts the visible ones away and the
/// resume brings exactly those back.
/// </summary>
public sealed class PauseOverlays(UIManager ui)
{
    private readonly List<GameObject> _hiddenByPause = new(5);

    public void Hide()
    {
        _hiddenByPause.Clear();
        HideForPause(ui.RainWarningText);
        HideForPause(ui.RainButton);
        HideForPause(ui._handImg);
        HideForPause(ui._handImgRace);
        HideForPause(ui.parkedNotice);
    }

    public void Restore()
    {
        for (var i = 0; i < _hiddenByPause.Count; i++)
            if (!_hiddenByPause[i].IsDestroyed) _hiddenByPause[i].SetActive(true);
        _hiddenByPause.Clear();
    }

    private void HideForPause(GameObject? overlay)
    {
        if (overlay == null || !overlay.ActiveSelf) return;
        overlay.SetActive(false);
        _hiddenByPause.Add(overlay);
    }
}
