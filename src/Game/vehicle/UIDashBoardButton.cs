using Platform.UI;

namespace CarController;

/// <summary>A dashboard lever on a scroll bar: its position bands select drive (0), neutral (1) or reverse (2).</summary>
public class UIDashBoardButton : Behaviour
{
    public ButtonType _buttonType;
    public Scrollbar? gearSlider;
    public Image? _gear;
    public Sprite? _dGear;
    public Sprite? _rGear;
    public int gearDirection;
    public float gearShiftingDelay = 0.35f;

    private Action<float>? _onValue;

    protected override void Start()
    {
        if (_buttonType != ButtonType.Gear) return;
        var slider = GetComponentInChildren<Scrollbar>();
        if (slider == null) return;
        gearSlider = slider;
        _onValue ??= _ => ChangeGear();
        slider.OnValueChanged.AddListener(_onValue);
        if (_gear != null) _gear.Sprite = _dGear;
    }

    public void ChangeGear()
    {
        if (gearSlider == null) return;
        var g = (int)MathF.Ceiling(gearSlider.Value * 2f);
        if (g == gearDirection) return;
        gearDirection = g;
        var state = CarInptController.instance;
        switch (g)
        {
            case 0:
                if (state != null) state.reverse = false;
                if (_gear != null) _gear.Sprite = _dGear;
                break;
            case 1:
                if (state != null) state.reverse = false;
                break;
            case 2:
                if (state != null) state.reverse = true;
                if (_gear != null) _gear.Sprite = _rGear;
                break;
        }
    }

    /// <summary>Moves the lever: to the top (0) for a positive value, else to the bottom (2, clamped to 1).</summary>
    public void ChangeSliderValue(int value)
    {
        if (gearSlider != null) gearSlider.Value = value > 0 ? 0f : 2f;
    }
}
