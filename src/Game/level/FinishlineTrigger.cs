using Platform.Physics;
using Platform.UI;

/// <summary>A finish line: stops the car and fires the event set for it, on the first entry.</summary>
public class FinishlineTrigger : Behaviour, ITriggerEnterHandler
{
    public UiEvent? _onTriggerEvent;

    public void OnTriggerEnter(Collider other)
    {
        // Trigger notifications still reach a disabled component; the first entry is the one that counts.
        if (!Enabled) return;
        Enabled = false;
        _onTriggerEvent?.Invoke();
        var input = CarInptController.instance;
        if (input != null)
        {
            input.CanControl = false;
            input.handbrakeInput = true;
        }
        Log.Info("Entered in trigger");
    }
}
