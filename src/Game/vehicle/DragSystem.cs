/*
 * Turns a pointer position into a world point for the log: DragSystem takes its own distance from
 * the camera, and ScreenRay finds the direction through the pixel and goes that far along it.
 */
using Platform.Rendering;
using Platform.UI;

namespace CarController;

/// <summary>Diagnostic: logs the world X under a dragging pointer, at this object's distance from the main camera.</summary>
public class DragSystem : Behaviour, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        var point = ScreenRay.PointAt(camera, eventData.Position, distance);
        Log.Info("DragSystem: {0}", point.X);
    }

    public void dragValues(float values) => Log.Info("DragSystem values: {0}", values);
}

/// <summary>Rays from a camera through screen points (pixels, Y up).</summary>
public static class ScreenRay
{
    public static Vector3 Direction(Camera camera, Vector2 screenPoint)
    {
        var v = camera.Viewport;
        var w = Screen.Width * v.Width;
        var h = Screen.Height * v.Height;
        // Maps the pixel to -1..1 across the camera's viewport: with a full 1920-pixel width, 960
        // gives 0 and 1920 gives 1.
        var x = (screenPoint.X - Screen.Width * v.X) / w * 2f - 1f;
        var y = (screenPoint.Y - Screen.Height * v.Y) / h * 2f - 1f;
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var t = camera.Transform;
        // The field of view is vertical, so only the sideways part is widened by w / h.
        return Vector3.Normalize(t.Forward + t.Right * (x * tan * w / h) + t.Up * (y * tan));
    }

    public static Vector3 PointAt(Camera camera, Vector2 screenPoint, float distance) =>
        camera.Transform.Position + Direction(camera, screenPoint) * distance;
}
