using System.Collections;
using Platform.Animation;
using Platform.Physics;

/// <summary>
/// A prop trigger: when the car drives in, the prop's animations play, and when <see cref="isCarStop"/>
/// is set the car is held still for 3 s with the controls hidden, then freed with control withheld
/// for 3 s more. Fires once.
/// </summary>
public class PropAnimations : Behaviour, ITriggerEnterHandler
{
    /// <summary>The state each prop animator plays.</summary>
    public const string PlayState = "Play";

    /// <summary>Seconds of each step of the hold.</summary>
    public const float HoldStep = 3f;

    public Animator[] _anim = Array.Empty<Animator>();
    public GameObject? _controllerBtns;
    public Rigidbody? _carRb;
    public Collider? _collider;
    public bool isCarStop;

    private readonly WaitForSeconds _delay = new(HoldStep);
    private bool _fired;

    protected override void Start()
    {
        _carRb = CarHold.CarBody(_carRb);
        _controllerBtns ??= UIManager.Instance?.CarControls;
        _collider = GetComponent<Collider>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_fired) return;
        _fired = true;
        if (_collider != null) _collider.Enabled = false;
        PlayAnim();
        if (!isCarStop) return;
        ToggleRaceBtnPressing();
        EnableDisableControl(false);
        StopVehicle(true, CarHold.HoldDrag);
        StartRoutine(Hold());
        UIManager.Instance?.CarControlToggleCanControl(false);
    }

    public void PlayAnim()
    {
        for (var i = 0; i < _anim.Length; i++)
            if (_anim[i] != null && !_anim[i].IsDestroyed) _anim[i].Play(PlayState);
    }

    /// <summary>Gas pedals released and the brake pressed, through the screen controller.</summary>
    public void ToggleRaceBtnPressing() => UIManager.Instance?.HandlePressingRaceButton();

    public void EnableDisableControl(bool val) => _controllerBtns?.SetActive(val);

    public void StopVehicle(bool val, float drag) => CarHold.StopVehicle(_carRb = CarHold.CarBody(_carRb), val, drag);

    private IEnumerator Hold()
    {
        ToggleRaceBtnPressing();
        yield return _delay;
        StopVehicle(false, 0f);
        yield return _delay;
        EnableDisableControl(true);
        UIManager.Instance?.PressBreakBtn();
        UIManager.Instance?.CarControlToggleCanControl(true);
    }
}
