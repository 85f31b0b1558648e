using Platform.Hosting;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The desktop window: opens a resizable raylib window, paces frames to the target frame rate between
/// frames (<see cref="FramePacer"/>) and draws each frame's cameras and labels.
/// The window opens in <see cref="Open"/>, on the thread that will draw, while another thread may build
/// the first scene; what the engine asks of the window before <see cref="Start"/> (uploading hidden
/// objects, display settings) is kept and done then, on the frame thread, so nothing touches GL elsewhere.
/// </summary>
public sealed class RaylibWindow : EngineSystem, IHostWindow, IDisplay, IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly string _title;
    private readonly UiRenderer _ui;
    private readonly FramePacer _pacer = new();
    private readonly List<GameObject> _toPrepare = new();
    private SceneRenderer? _scene;
    // InitWindow succeeded: closing is due.
    private bool _created;
    // Open and started: the engine's calls reach GL.
    private bool _open;
    private bool _drewFirstFrame;
    private (int Width, int Height)? _startSize;
    private bool? _startFullscreen;
    private bool? _startVSync;
    private string? _screenshotPath;
    private double _screenshotAt;
    private StartupTimeline? _timeline;

    /// <summary>Makes the window's engine system and starts baking the UI font; the window itself opens in <see cref="Open"/>.</summary>
    public RaylibWindow(int width, int height, string title, StartupTimeline? timeline = null)
    {
        _width = width;
        _height = height;
        _title = title;
        _timeline = timeline;
        // The font bakes on a worker while the window opens and the shaders compile.
        _ui = new UiRenderer(UiFont.BeginLoad(Application.DataDirectory));
    }

    /// <summary>
    /// Opens the window and compiles the renderer's shaders, on the calling thread, which must be the one
    /// that draws the frames. Throws <see cref="WindowUnavailableException"/> when no window can be opened.
    /// </summary>
    public void Open()
    {
        using (var probe = DisplayProbe.Check())
        {
            if (probe.Problem is { } problem) throw new WindowUnavailableException(problem);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_width, _height, _title);
        }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window system refused it");
        _created = true;
        // Frames are paced in WaitForNextFrame, between frames: raylib's own cap would wait inside
        // EndDrawing, i.e. inside the frame's measured render time.
        Raylib.SetTargetFPS(0);
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        _timeline?.Mark("window");
        // GPU resources need the window's GL context.
        _scene = new SceneRenderer();
        _ui.Fill = _scene.Fill;
        _timeline?.Mark("renderer");
    }

    /// <summary>
    /// Hands the opened window to the engine, on the frame thread once the scene is built: applies the
    /// display settings. The hidden objects asked for meanwhile are readied after the first frame (they
    /// cannot show before; one shown at once uploads as it is drawn).
    /// </summary>
    public void Start()
    {
        if (!_created || _open) return;
        _open = true;
        if (_startSize is { } size) SetWindowSize(size.Width, size.Height);
        if (_startFullscreen is { } fullscreen) SetFullscreen(fullscreen);
        if (_startVSync is { } vsync) SetVSync(vsync);
    }

    public override int Order => 1000;

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public float WaitForNextFrame()
    {
        var dt = _pacer.WaitForNextFrame(Time.TargetFrameRate);
        Platform.UI.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return dt;
    }

    public int ShadowMapDraws => _scene?.ShadowMapDraws ?? 0;

    public override void Render()
    {
        if (!_open) return;
        if (_toPrepare.Count > 0 && _drewFirstFrame) PrepareHeld();
        // Focus lost or minimised: the application is in the background (app-open advertisements).
        Platform.Ads.AppStateEventNotifier.SetForeground(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        _timeline?.Mark("render");
        Raylib.BeginDrawing();
        _scene!.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _scene.Flush();
        _timeline?.Mark("scene drawn");
        _ui.Draw();
        _timeline?.Mark("ui drawn");
        CaptureIfDue();
        Raylib.EndDrawing();
        _timeline?.Mark("swapped");
        _timeline = null;
        _drewFirstFrame = true;
    }

    public override void PrepareInactive(GameObject root)
    {
        if (!_open)
        {
            if (!_toPrepare.Contains(root)) _toPrepare.Add(root);
            return;
        }
        _scene!.Prepare(root);
        _ui.Prepare(root);
    }

    public override void SceneUnloading(Scene scene)
    {
        _toPrepare.Clear();
        if (_open) _ui.SceneUnloading();
    }

    private void PrepareHeld()
    {
        foreach (var root in _toPrepare) PrepareInactive(root);
        _toPrepare.Clear();
    }

    public override void Shutdown() => Dispose();

    public void SetWindowSize(int width, int height)
    {
        if (!_open)
        {
            _startSize = (width, height);
            return;
        }
        if (Raylib.IsWindowFullscreen()) return;
        Raylib.SetWindowSize(width, height);
    }

    public void SetFullscreen(bool on)
    {
        if (!_open) _startFullscreen = on;
        else if (Raylib.IsWindowFullscreen() != on) Raylib.ToggleFullscreen();
    }

    public void SetVSync(bool on)
    {
        if (!_open)
        {
            _startVSync = on;
            return;
        }
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Saves a PNG of the first frame drawn at or after <paramref name="atSeconds"/> of the unscaled clock.</summary>
    public void ScheduleScreenshot(string path, double atSeconds)
    {
        _screenshotPath = Path.GetFullPath(path);
        _screenshotAt = atSeconds;
    }

    private void CaptureIfDue()
    {
        if (_screenshotPath == null || Time.RealTime + 1e-6 < _screenshotAt) return;
        var path = _screenshotPath;
        _screenshotPath = null;
        // Captures read only what has reached the framebuffer, so flush the batch first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(path);
        if (dir != null) Directory.CreateDirectory(dir);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("Screenshot {0} ({1}x{2}) at {3:0.00} s (game time {4:0.00} s)", path, image.Width, image.Height, Time.RealTime, Time.GameTime);
        else Log.Error("Screenshot {0} could not be written", path);
    }

    public void Dispose()
    {
        _open = false;
        if (!_created) return;
        _created = false;
        _scene?.Dispose();
        _ui.Dispose();
        Raylib.CloseWindow();
    }
}
