namespace Platform.Desktop;

/// <summary>No window can be opened: no display to open it on, or one without OpenGL (GLX).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string reason)
        : base($"the game window cannot be opened: {reason} (--headless runs without one)")
    {
    }
}
