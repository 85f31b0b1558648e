using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Draws the user interface over the scene.</summary>
internal sealed class UiRenderer : IDisposable
{
    private const float ReferenceWidth = 1920f;
    private const float ReferenceHeight = 1080f;

    public void Draw()
    {
        var scale = MathF.Min(Raylib.GetScreenWidth() / ReferenceWidth, Raylib.GetScreenHeight() / ReferenceHeight);
        var offsetX = (Raylib.GetScreenWidth() - ReferenceWidth * scale) / 2f;
        var offsetY = (Raylib.GetScreenHeight() - ReferenceHeight * scale) / 2f;
        foreach (var label in Label.AllEnabled)
        {
            var size = (int)MathF.Max(8f, label.FontSize * scale);
            var width = Raylib.MeasureText(label.Text, size);
            var x = offsetX + label.CanvasPosition.X * scale - width / 2f;
            var y = offsetY + label.CanvasPosition.Y * scale - size / 2f;
            Raylib.DrawText(label.Text, (int)x, (int)y, size, RaylibColors.From(label.Color));
        }
    }

    public void Dispose()
    {
    }
}
