using Platform.Tweening;

/// <summary>
/// The in-level hints of the numbered mode's first two levels: on level 1 the race button, lifted out
/// of the controls under the dimming overlay until its first press; on level 2 the rain button. The
/// objects are the screen controller's scene references.
/// </summary>
public sealed class LevelHints(UIManager ui)
{
    private bool _raceHintOn;

    /// <summary>Sets up the hint of the level about to be played, if it has one.</summary>
    public void Show(int mode, int level)
    {
        if (mode == 3 && level == 1) RaceButtonHint();
        else if (mode == 3 && level == 2) RainButtonHint();
    }

    // PERF: every frame; a flag test unless the race hint waits for the keyboard.
    public void Update()
    {
        if (_raceHintOn && ui._gasStaticBtn != null && ui._gasStaticBtn.Pressing) RaceButtonFirstPress();
    }

    /// <summary>Puts the hints and their hands away for good (a result panel is final).</summary>
    public void HideAll()
    {
        ui.RainWarningText?.SetActive(false);
        ui.RainButton?.SetActive(false);
        ui._handImg?.SetActive(false);
        ui._handImgRace?.SetActive(false);
    }

    /// <summary>Shows the hand hint: a pulse between 1 and 1.2 without end.</summary>
    public static void HandGesture(GameObject? hand)
    {
        if (hand == null) return;
        hand.SetActive(true);
        Tweens.Scale(hand.Transform, 1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(hand.Transform);
    }

    private void RaceButtonHint()
    {
        ui._rightArrow?.GameObject.SetActive(false);
        ui._leftArrow?.GameObject.SetActive(false);
        ui._steeringBtn?.GameObject.SetActive(false);
        ui._gearBtn?.SetActive(false);
        ui.RainWarningText?.SetActive(true);
        var gas = ui._gasStaticBtn;
        if (gas != null && ui.RainWarningText != null)
        {
            gas.Transform.SetParent(ui.RainWarningText.Transform, true);
            gas.Transform.SetAsFirstSibling();
        }
        if (ui._instructionsText != null) ui._instructionsText.Value = "Press race button to drive!";
        HandGesture(ui._handImgRace);
        var button = gas?.button;
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(RaceButtonFirstPress);
        // A pedal held by the keyboard never clicks; its first press counts as the click (see Update).
        _raceHintOn = true;
    }

    private void RaceButtonFirstPress()
    {
        _raceHintOn = false;
        var gas = ui._gasStaticBtn;
        if (gas == null) return;
        ui.RainWarningText?.SetActive(false);
        ui._handImgRace?.SetActive(false);
        if (ui._handImgRace != null) Tweens.Kill(ui._handImgRace.Transform);
        if (ui.CarControls != null) gas.Transform.SetParent(ui.CarControls.Transform, true);
        Log.Info("Listener removed");
        gas.button?.OnClick.RemoveAllListeners();
    }

    private void RainButtonHint()
    {
        ui.CarControls?.SetActive(false);
        ui.RainButton?.SetActive(true);
        ui.RainWarningText?.SetActive(true);
        HandGesture(ui._handImg);
    }
}
