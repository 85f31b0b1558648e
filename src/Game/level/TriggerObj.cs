using Platform.Physics;

/// <summary>A trigger relay: forwards entries and exits of its trigger to a handler (a barrier).</summary>
public class TriggerObj : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>What a relay notifies.</summary>
    public interface OnTrigger
    {
        void OnEnter(TriggerObj triggerObj, Collider other);

        void OnExit(TriggerObj triggerObj, Collider other);
    }

    public OnTrigger? _OnTrigger;

    // Overlapping trigger volumes are not something passing through.
    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger) _OnTrigger?.OnEnter(this, other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger) _OnTrigger?.OnExit(this, other);
    }
}
