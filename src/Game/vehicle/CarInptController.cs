/// <summary>
/// The driver input state: the one meeting point between whatever produces driving input and the car.
/// Stop the car with <c>CanControl = false; handbrakeInput = true</c>; release it with the reverse.
/// </summary>
public sealed class CarInptController : Behaviour
{
    public static CarInptController? instance;

    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public bool handbrakeInput;
    public bool cutGas;
    public bool reverse;
    public bool pushGas;
    public bool CanControl;
    public MobileButtons? mobileButtons;

    public static CarInptController? Instance => instance;

    public bool RGear
    {
        get => reverse;
        set => reverse = value;
    }

    protected override void Awake()
    {
        instance = this;
        mobileButtons = GetComponent<MobileButtons>();
    }

    /// <summary>Bound to a UI event: releases the throttle and takes control away.</summary>
    public void ButtonPressingState()
    {
        if (mobileButtons != null) mobileButtons.ButtonPressingState();
        else Log.Warning("CarInptController.ButtonPressingState: no MobileButtons on {0}", Name);
        pushGas = false;
        CanControl = false;
        gasInput = 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
