using Platform.Rendering;

/// <summary>Keeps a weather emitter over the main camera (at its own height), so rain and dust fall wherever the player looks.</summary>
public class WeatherFollow : Behaviour
{
    /// <summary>How far ahead of the camera, horizontally, the emitter is centred (m).</summary>
    public float ahead = 8f;

    // PERF: runs every frame; no allocation.
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var t = camera.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        var length = forward.Length();
        var p = t.Position + (length > 1e-4f ? forward / length * ahead : Vector3.Zero);
        p.Y = Transform.Position.Y;
        Transform.Position = p;
    }
}
