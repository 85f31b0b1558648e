using Platform.UI;

namespace CarController;

/// <summary>The drive/reverse toggle: each click flips the gear, the lever picture (its vertical scale) and the reverse overlay.</summary>
public class UIGear : Behaviour
{
    public int gearDirection = 1;
    public RectTransform? gearLever;

    protected override void Start()
    {
        DrawLever();
        if (CarInptController.instance != null) CarInptController.instance.reverse = false;
    }

    public void ChangeGear()
    {
        gearDirection = gearDirection == 1 ? -1 : 1;
        DrawLever();
        var state = CarInptController.instance;
        if (state == null) return;
        state.reverse = gearDirection == -1;
        var overlay = ReverseOverlay.Current;
        if (overlay == null) return;
        if (state.reverse) overlay.ShowReverseUI();
        else overlay.HideReverseUI();
    }

    /// <summary>Redraws the lever from <see cref="gearDirection"/>; the argument is not used.</summary>
    public void ChangeSliderValue(int value) => DrawLever();

    private void DrawLever()
    {
        if (gearLever != null) gearLever.LocalScale = new Vector3(1f, gearDirection, 1f);
    }
}
