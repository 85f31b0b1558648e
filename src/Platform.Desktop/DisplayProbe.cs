using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks, before raylib is asked to open a window, that one can be opened: raylib carries on into GL
/// calls after the window system fails and crashes the process. On X11: the display opens and has GLX.
/// The probe's connection stays open until the window is: an X server with no client left resets
/// itself (Xvfb does, without -noreset), and a window opened during the reset fails.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private nint _display;
    private delegate* unmanaged<nint, int> _closeDisplay;

    private DisplayProbe()
    {
    }

    /// <summary>Why no window can be opened, or null when nothing is known against it.</summary>
    public string? Problem { get; private set; }

    /// <summary>Checks the display; keep the probe until the window is open, then dispose it.</summary>
    public static DisplayProbe Check()
    {
        var probe = new DisplayProbe();
        probe.Problem = probe.Run();
        return probe;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _closeDisplay(_display);
        _display = 0;
    }

    private string? Run()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = openDisplay(null);
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(name) ? "no display to open it on (DISPLAY is not set)" : $"the display {name} cannot be opened";
        }
        _display = display;
        _closeDisplay = closeDisplay;
        return GlxProblem(x11, display);
    }

    /// <summary>
    /// Asks the X server itself whether it has GLX: one round trip. Asking the GL library (its extension
    /// string) would load and start the driver for this connection, which GLFW then does again for its
    /// own (40 ms here).
    /// </summary>
    private static string? GlxProblem(nint x11, nint display)
    {
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int opcode, eventBase, errorBase;
        fixed (byte* name = "GLX\0"u8)
            if (queryExtension(display, name, &opcode, &eventBase, &errorBase) == 0) return "the display has no OpenGL (GLX) support";
        return null;
    }
}
