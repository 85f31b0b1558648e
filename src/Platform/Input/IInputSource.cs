namespace Platform.Input;

/// <summary>A device (or a script) that writes the raw input state at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's state; <paramref name="time"/> is the frame's unscaled clock.</summary>
    void Poll(InputState state, double time);
}

/// <summary>No devices: nothing is ever held (headless runs and tests).</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(InputState state, double time)
    {
    }
}
