namespace Platform.Rendering;

/// <summary>A camera drawing the scene into a rectangle of the screen (normalised viewport).</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _all = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; higher ones draw over lower ones.</summary>
    public float Depth { get; set; }

    /// <summary>Viewport in normalised screen coordinates (x, y from the bottom left, width, height).</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0, 0, 1, 1);

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _all)
                if (camera.CompareTag("MainCamera") && (best == null || camera.Depth < best.Depth)) best = camera;
            return best;
        }
    }

    /// <summary>The enabled cameras of active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => _all;

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => _all.Remove(this);
}
