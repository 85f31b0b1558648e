using Platform.Physics;

/// <summary>The rain button's handler: switches the rain on or off, shows the controls and frees the car.</summary>
public class ToggleEffectBtn : Behaviour
{
    public GameObject? _effect;
    public GameObject? _controllerBtns;
    public Rigidbody? _carRb;

    protected override void Start() => _carRb = CarHold.CarBody(_carRb);

    public void ToggleRainParticle(bool val)
    {
        _effect?.SetActive(val);
        EnableDisableControl(true);
        StopVehicle(false);
    }

    public void EnableDisableControl(bool val) => _controllerBtns?.SetActive(val);

    public void StopVehicle(bool val) => CarHold.StopVehicle(_carRb = CarHold.CarBody(_carRb), val, 0f);
}
