using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The GL calls raylib does not wrap, made straight into the GL library. A call the library lacks is
/// warned about once, with what the renderer does without it, and skipped from then on.
/// </summary>
internal sealed class DirectGl
{
    private const uint GlDepthBufferBit = 0x00000100;

    private bool _clearFailed;
    private bool _finishFailed;
    private bool _flushFailed;

    /// <summary>Clears the depth buffer alone, for a camera drawn over the one before it.</summary>
    public void ClearDepth() =>
        Call(ref _clearFailed, static () => GlClear(GlDepthBufferBit), "Depth-only camera clear", "drawing over the previous camera");

    /// <summary>Waits until everything drawn so far is finished.</summary>
    public void Finish() => Call(ref _finishFailed, static () => GlFinish(), "glFinish", "shadow maps are sampled as soon as they are drawn");

    /// <summary>Hands everything drawn so far to the driver without waiting.</summary>
    public void Flush() => Call(ref _flushFailed, static () => GlFlush(), "glFlush", "the UI is drawn in the scene's batch");

    // PERF: the calls are static lambdas, made once; nothing is allocated unless a call fails.
    private static void Call(ref bool failed, Action call, string what, string without)
    {
        if (failed) return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failed = true;
            Log.Warning("{0} unavailable ({1}); {2}", what, e.Message, without);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
}
