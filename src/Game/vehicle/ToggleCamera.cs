/// <summary>Switches the main camera between its spring and smooth followers (bound to a camera button).</summary>
public class ToggleCamera : Behaviour
{
    public SpringFollow? springFollow;
    public SmoothFollow? smoothFollow;

    public void Change()
    {
        if (springFollow != null && springFollow.Enabled)
        {
            springFollow.Enabled = false;
            if (smoothFollow != null) smoothFollow.Enabled = true;
            return;
        }
        if (smoothFollow != null) smoothFollow.Enabled = false;
        if (springFollow != null) springFollow.Enabled = true;
    }
}
