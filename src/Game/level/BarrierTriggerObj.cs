using Platform.Animation;
using Platform.Physics;

/// <summary>
/// An animated boom: its entry trigger opens it, its exit trigger behind it closes it once the car
/// has passed, and passing hands on to a further barrier or reveals a parking slot. Without
/// <see cref="isResetOnExit"/> a passed barrier is spent.
/// </summary>
public class BarrierTriggerObj : Behaviour, TriggerObj.OnTrigger
{
    /// <summary>The animator parameter that holds the boom open.</summary>
    public const string ClearParameter = "isClear";

    public GameObject? _ParkingSlotObject;
    public BarrierTriggerObj? _barrierObj;
    public Animator? _animator;
    public bool isActive;
    public bool isBarrierOpen;
    public TriggerObj? _EntryCollider;
    public TriggerObj? _ExitCollider;
    public bool isResetOnExit;
    public float AnimatorDisableTime = 1.5f;

    // The boom's log lines, made once its name is final rather than formatted as the car arrives.
    private string? _opensLine;
    private string? _closesLine;

    protected override void Start()
    {
        _opensLine = "Barrier " + Name + " opens";
        _closesLine = "Barrier " + Name + " closes";
        if (_EntryCollider != null) _EntryCollider._OnTrigger = this;
        if (_ExitCollider != null) _ExitCollider._OnTrigger = this;
        if (_animator != null) _animator.Enabled = true;
    }

    public void OnEnter(TriggerObj triggerObj, Collider other)
    {
        if (triggerObj == _EntryCollider) OpenBarrier();
    }

    public void OpenBarrier()
    {
        if (isBarrierOpen || !isActive) return;
        isBarrierOpen = true;
        _animator?.SetBool(ClearParameter, true);
        LevelEvents.Raise(LevelEvent.BarrierOpen);
        Log.Info(_opensLine ?? "Barrier " + Name + " opens");
    }

    public void OnExit(TriggerObj triggerObj, Collider other)
    {
        if (triggerObj != _ExitCollider || !isBarrierOpen || !isActive) return;
        if (isResetOnExit) isBarrierOpen = false;
        else isActive = false;
        _animator?.SetBool(ClearParameter, false);
        LevelEvents.Raise(LevelEvent.BarrierClose);
        Log.Info(_closesLine ?? "Barrier " + Name + " closes");
        if (_barrierObj != null) _barrierObj.isActive = true;
        _ParkingSlotObject?.SetActive(true);
    }
}
