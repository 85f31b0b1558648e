/*
 * Passes the dropdown's choice to MobileButtons, which feeds from the new scheme from its next
 * Update on; the on-screen widgets stay as they were last arranged.
 */
using Platform.UI;

/// <summary>Diagnostic: a dropdown that switches the feeder's scheme (0 keyboard, 1 wheel, 2 buttons).</summary>
public class DebugValueController : Behaviour
{
    public MobileButtons? _mobileButtons;
    public Dropdown? _mobileControllerDrop;

    private Action<int>? _onChanged;

    protected override void Start()
    {
        if (_mobileControllerDrop == null) return;
        _onChanged ??= OnDropdownChanged;
        _mobileControllerDrop.OnValueChanged.AddListener(_onChanged);
    }

    public void OnDropdownChanged(int value)
    {
        if (_mobileButtons == null) return;
        // The dropdown's order is not that of ControllerType, where Keyboard is 2 and Buttons 0,
        // so the index cannot simply be cast.
        switch (value)
        {
            case 0: _mobileButtons.MobileController = ControllerType.Keyboard; break;
            case 1: _mobileButtons.MobileController = ControllerType.SteeringWheel; break;
            case 2: _mobileButtons.MobileController = ControllerType.Buttons; break;
        }
    }
}
