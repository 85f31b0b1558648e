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

    public void OnTriggerEnter(Collider other) => _OnTrigger?.OnEnter(this, other);

    public void OnTriggerExit(Collider other) => _OnTrigger?.OnExit(this, other);
}
