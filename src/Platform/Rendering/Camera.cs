using System.Numerics;

namespace Platform.Rendering;

/// <summary>What a camera draws behind the scene before drawing it.</summary>
public enum CameraClearMode
{
    /// <summary>The sky of <see cref="RenderSettings"/>.</summary>
    Sky,
    SolidColor,
    /// <summary>Only depth: the camera draws over what lower cameras drew.</summary>
    DepthOnly,
}

/// <summary>
/// A perspective camera drawing the scene into a rectangle of the screen (normalised viewport).
/// It looks along its transform's forward (+Z); the enabled flag is the behaviour's.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _all = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>Cameras draw in ascending depth; higher ones draw over lower ones.</summary>
    public float Depth { get; set; }

    /// <summary>Viewport in normalised screen coordinates (x, y from the bottom left, width, height).</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0, 0, 1, 1);

    /// <summary>Mirror the image left to right (a rear-view mirror).</summary>
    public bool MirrorX { get; set; }

    /// <summary>The enabled "MainCamera"-tagged camera with the lowest depth.</summary>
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

    /// <summary>Fills <paramref name="results"/> with the enabled cameras in ascending depth (stable for equal depths).</summary>
    public static void GetDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (var i = 0; i < _all.Count; i++)
        {
            var camera = _all[i];
            var at = results.Count;
            while (at > 0 && results[at - 1].Depth > camera.Depth) at--;
            results.Insert(at, camera);
        }
    }

    /// <summary>The viewport in window pixels, top-left origin: (x, y, width, height).</summary>
    public (int X, int Y, int Width, int Height) PixelRect(int screenWidth, int screenHeight)
    {
        var v = Viewport;
        var x0 = Math.Clamp(v.X, 0f, 1f);
        var y0 = Math.Clamp(v.Y, 0f, 1f);
        var x1 = Math.Clamp(v.X + v.Width, 0f, 1f);
        var y1 = Math.Clamp(v.Y + v.Height, 0f, 1f);
        var left = (int)MathF.Round(x0 * screenWidth);
        var right = (int)MathF.Round(x1 * screenWidth);
        var top = (int)MathF.Round((1f - y1) * screenHeight);
        var bottom = (int)MathF.Round((1f - y0) * screenHeight);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>World to camera space: +Z ahead, +Y up, +X right (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var rotation = Matrix4x4.CreateFromQuaternion(t.Rotation);
            var world = rotation * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>A world point in viewport coordinates: x, y in 0..1 from the bottom left, z the distance ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        if (MathF.Abs(p.Z) < 1e-6f) p.Z = 1e-6f;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var ndcX = p.X / (p.Z * tanHalf * aspect);
        var ndcY = p.Y / (p.Z * tanHalf);
        if (MirrorX) ndcX = -ndcX;
        return new Vector3(0.5f + 0.5f * ndcX, 0.5f + 0.5f * ndcY, p.Z);
    }

    /// <summary>A world point in window pixels (top-left origin) and its distance ahead in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var (x, y, w, h) = PixelRect(screenWidth, screenHeight);
        var v = WorldToViewportPoint(world, h > 0 ? (float)w / h : 1f);
        return new Vector3(x + v.X * w, y + (1f - v.Y) * h, v.Z);
    }

    /// <summary>The ray from the camera through a window pixel (top-left origin): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var (x, y, w, h) = PixelRect(screenWidth, screenHeight);
        var aspect = h > 0 ? (float)w / h : 1f;
        var ndcX = w > 0 ? (screen.X - x) / w * 2f - 1f : 0f;
        var ndcY = h > 0 ? 1f - (screen.Y - y) / h * 2f : 0f;
        if (MirrorX) ndcX = -ndcX;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => _all.Remove(this);
}
