using System.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using PColor = Platform.Color;

namespace Platform.Desktop;

/// <summary>
/// The desktop window: opens a resizable raylib window, paces frames to the target frame rate and
/// draws each frame's cameras and labels.
/// </summary>
public sealed class RaylibWindow : EngineSystem, IHostWindow, IDisposable
{
    private const float ReferenceWidth = 1920f;
    private const float ReferenceHeight = 1080f;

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
        var main = Camera.Main;
        Raylib.ClearBackground(ToRaylib(main?.BackgroundColor ?? PColor.Black));
        var scale = MathF.Min(Raylib.GetScreenWidth() / ReferenceWidth, Raylib.GetScreenHeight() / ReferenceHeight);
        var offsetX = (Raylib.GetScreenWidth() - ReferenceWidth * scale) / 2f;
        var offsetY = (Raylib.GetScreenHeight() - ReferenceHeight * scale) / 2f;
        foreach (var label in Label.AllEnabled)
        {
            var size = (int)MathF.Max(8f, label.FontSize * scale);
            var width = Raylib.MeasureText(label.Text, size);
            var x = offsetX + label.CanvasPosition.X * scale - width / 2f;
            var y = offsetY + label.CanvasPosition.Y * scale - size / 2f;
            Raylib.DrawText(label.Text, (int)x, (int)y, size, ToRaylib(label.Color));
        }
        Raylib.EndDrawing();
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }

    private void ApplyTargetFrameRate()
    {
        var target = Time.TargetFrameRate;
        if (target == _appliedTargetFps) return;
        _appliedTargetFps = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    private static Raylib_cs.Color ToRaylib(PColor c) =>
        new((byte)(Mathf.Clamp01(c.R) * 255), (byte)(Mathf.Clamp01(c.G) * 255), (byte)(Mathf.Clamp01(c.B) * 255), (byte)(Mathf.Clamp01(c.A) * 255));
}
