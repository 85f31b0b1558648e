using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks, before raylib is asked to open a window, that one can be opened: raylib carries on into GL
/// calls after the window system fails and crashes the process. On X11: the display opens, and its GLX
/// can make the OpenGL 3.3 core context raylib asks for (what GLFW needs for one).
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
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var display = openDisplay(null);
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(name) ? "no display to open it on (DISPLAY is not set)" : $"the display {name} cannot be opened";
        }
        _display = display;
        _closeDisplay = closeDisplay;
        return GlxProblem(display, defaultScreen(display));
    }

    private static string? GlxProblem(nint display, int screen)
    {
        // The libraries GLFW loads for GLX, in its order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
            return "no OpenGL library (libGLX.so.0 or libGL.so.1) is installed";
        if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var query) ||
            !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var extensions))
            return "the OpenGL library has no GLX";
        int errorBase, eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0)
            return "the display has no OpenGL (GLX) support";
        var names = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<nint, int, byte*>)extensions)(display, screen)) ?? "";
        if (!names.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal))
            return "the display's OpenGL driver cannot make an OpenGL 3.3 context";
        return null;
    }
}
