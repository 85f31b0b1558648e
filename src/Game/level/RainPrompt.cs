/// <summary>The rain trigger's fade-in panel: switched on, it shows the screen controller's rain button and its hint, with the pointing hand.</summary>
public class RainPrompt : Behaviour
{
    protected override void OnEnable()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.RainButton?.SetActive(true);
        ui.RainWarningText?.SetActive(true);
        ui.HandGesture(ui._handImg);
    }
}
