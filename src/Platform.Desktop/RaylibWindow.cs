using System.Diagnostics;
using Platform.Hosting;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The desktop window: opens a resizable raylib window, paces frames to the target frame rate and
/// draws each frame's cameras and labels.
/// </summary>
public sealed class RaylibWindow : EngineSystem, IHostWindow, IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly UiRenderer _ui = new();
    private readonly Stopwatch _frameClock = new();
    private int _appliedTargetFps = int.MinValue;
    private bool _open;

    public RaylibWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
    }

    public override int Order => 1000;

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public float WaitForNextFrame()
    {
        ApplyTargetFrameRate();
        Platform.UI.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!_frameClock.IsRunning)
        {
            _frameClock.Start();
            return 1f / 60f;
        }
        var dt = (float)_frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();
        return dt;
    }

    public override void Render()
    {
        if (!_open) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        Raylib.BeginDrawing();
        _scene.Draw();
        _ui.Draw();
        Raylib.EndDrawing();
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _scene.Dispose();
        _ui.Dispose();
        Raylib.CloseWindow();
    }

    private void ApplyTargetFrameRate()
    {
        var target = Time.TargetFrameRate;
        if (target == _appliedTargetFps) return;
        _appliedTargetFps = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }
}
