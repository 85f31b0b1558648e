using Platform.Physics;

/// <summary>One side trigger of a parking slot: held while a collider is inside it.</summary>
public class ParkingSlotChild : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public bool isTriggered;

    private ParkingSlotObj? _slot;

    protected override void Awake() => _slot = GetComponentInParent<ParkingSlotObj>();

    public void OnTriggerEnter(Collider other)
    {
        isTriggered = true;
        _slot ??= GetComponentInParent<ParkingSlotObj>();
        if (_slot != null && !_slot.isJobCompleted) _slot.CheckStatus();
    }

    public void OnTriggerExit(Collider other) => isTriggered = false;
}
