/// <summary>Feeds the driver input state from the active control scheme.</summary>
public class MobileButtons : Behaviour
{
    /// <summary>Bound to UI events; intentionally does nothing.</summary>
    public void ButtonPressingState()
    {
    }
}
