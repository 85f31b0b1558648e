using System.Collections;
using Platform.Physics;
using Platform.UI;

/// <summary>
/// The weather trigger: when the car drives in, the rain panel (button and hint) fades in and, a
/// second later, the controls go and the car is frozen until the rain button is pressed (unless it
/// was pressed in that second). Fires once.
/// </summary>
public class TriggerPlayEffect : Behaviour, ITriggerEnterHandler
{
    /// <summary>Seconds between the panel and the freeze.</summary>
    public const float FreezeDelay = 1f;

    public Collider? _collider;
    public Button? _rainToggleBtn;
    public GameObject? _controllerBtns;
    public Rigidbody? _carRb;
    public GameObject? _fadeInPanel;

    private readonly WaitForSeconds _delay = new(FreezeDelay);
    private bool _fired;

    protected override void Start()
    {
        _carRb = CarHold.CarBody(_carRb);
        var ui = UIManager.Instance;
        _controllerBtns ??= ui?.CarControls;
        _rainToggleBtn ??= ui?.RainButton?.GetComponent<Button>();
        _collider = GetComponent<Collider>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_fired) return;
        _fired = true;
        if (_collider != null) _collider.Enabled = false;
        StartRoutine(Fade());
    }

    public void FadeInPanel() => _fadeInPanel?.SetActive(true);

    public void EnableDisableControl(bool val) => _controllerBtns?.SetActive(val);

    public void StopVehicle(bool val) => CarHold.StopVehicle(_carRb = CarHold.CarBody(_carRb), val, val ? CarHold.HoldDrag : 0f);

    private IEnumerator Fade()
    {
        FadeInPanel();
        yield return _delay;
        // Pressed within that second, the button is gone and the rain on: a freeze now could not be undone.
        if (_rainToggleBtn != null && !_rainToggleBtn.GameObject.ActiveSelf) yield break;
        EnableDisableControl(false);
        StopVehicle(true);
    }
}
