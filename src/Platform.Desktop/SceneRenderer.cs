using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Draws the 3D scene for every enabled camera.</summary>
internal sealed class SceneRenderer : IDisposable
{
    public void Draw()
    {
        var main = Camera.Main;
        Raylib.ClearBackground(RaylibColors.From(main?.BackgroundColor ?? Color.Black));
    }

    public void Dispose()
    {
    }
}
