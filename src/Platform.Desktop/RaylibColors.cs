/*
 * Converts engine float colours to raylib bytes, clamping channels first, then truncating: 0.5
 * becomes 127.
 */
namespace Platform.Desktop;

internal static class RaylibColors
{
    public static Raylib_cs.Color From(Color c) =>
        new((byte)(Mathf.Clamp01(c.R) * 255), (byte)(Mathf.Clamp01(c.G) * 255), (byte)(Mathf.Clamp01(c.B) * 255), (byte)(Mathf.Clamp01(c.A) * 255));
}
