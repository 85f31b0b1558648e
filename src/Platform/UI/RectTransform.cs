using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Coordinates are canvas units with Y
/// up from the bottom left (the canvas's reference pixels); screen positions are window pixels with Y
/// up from the bottom left. Rotation (about Z) and scale come from the object's transform.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point (or from the anchor rectangle's pivot point when stretched).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchor rectangle: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector3 LocalEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The size in canvas units after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out var size, out _, out _);
            return size;
        }
    }

    /// <summary>The local rectangle: (x, y) is the bottom-left corner relative to the pivot.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            Resolve(out var size, out var min, out _);
            return (min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in screen pixels (Y up); setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 Position
    {
        get
        {
            Resolve(out _, out _, out var toScreen);
            return toScreen.Translation;
        }
        set
        {
            var parent = ParentRect;
            if (parent == null)
            {
                AnchoredPosition += value - Position;
                return;
            }
            parent.Resolve(out _, out _, out var parentToScreen);
            Matrix3x2.Invert(parentToScreen, out var screenToParent);
            var wanted = Vector2.Transform(value, screenToParent);
            var current = Vector2.Transform(Position, screenToParent);
            AnchoredPosition += wanted - current;
        }
    }

    public Matrix3x2 LocalToScreen
    {
        get
        {
            Resolve(out _, out _, out var m);
            return m;
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var anchorSpan = (AnchorMax - AnchorMin) * parentSize;
        SizeDelta = horizontal ? new Vector2(size - anchorSpan.X, SizeDelta.Y) : new Vector2(SizeDelta.X, size - anchorSpan.Y);
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in screen pixels (Y up): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Resolve(out var size, out var min, out var m);
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(min + new Vector2(0, size.Y), m);
        corners[2] = Vector2.Transform(min + size, m);
        corners[3] = Vector2.Transform(min + new Vector2(size.X, 0), m);
    }

    /// <summary>The axis-aligned screen rectangle in window pixels from the top left: (x, y, w, h).</summary>
    public (float X, float Y, float Width, float Height) GetWindowRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return (minX, Screen.Height - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether a screen point (pixels, Y up) falls inside the rectangle, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Resolve(out var size, out var min, out var m);
        if (!Matrix3x2.Invert(m, out var inverse)) return false;
        var local = Vector2.Transform(screenPoint, inverse);
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>A screen point (pixels, Y up) in this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Matrix3x2.Invert(LocalToScreen, out var inverse);
        return Vector2.Transform(screenPoint, inverse);
    }

    /// <summary>Size, local bottom-left corner and local-to-screen matrix, walking up the parents.</summary>
    internal void Resolve(out Vector2 size, out Vector2 rectMin, out Matrix3x2 toScreen)
    {
        var parent = ParentRect;
        var canvas = parent == null ? GetComponent<Canvas>() : null;
        if (canvas != null)
        {
            // The root canvas fills the window; its local origin is the window's bottom-left corner.
            var scale = canvas.ScaleFactor;
            size = new Vector2(Screen.Width, Screen.Height) / scale;
            rectMin = Vector2.Zero;
            toScreen = Matrix3x2.CreateScale(scale);
            return;
        }

        Vector2 parentSize, parentMin;
        Matrix3x2 parentToScreen;
        if (parent != null) parent.Resolve(out parentSize, out parentMin, out parentToScreen);
        else
        {
            parentSize = Vector2.Zero;
            parentMin = Vector2.Zero;
            parentToScreen = Matrix3x2.Identity;
        }
        var anchorLow = parentMin + AnchorMin * parentSize;
        var anchorHigh = parentMin + AnchorMax * parentSize;
        size = anchorHigh - anchorLow + SizeDelta;
        var pivotPosition = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
        rectMin = -Pivot * size;

        var q = Transform.LocalRotation;
        var angle = 2f * MathF.Atan2(q.Z, q.W);
        var s = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPosition);
        toScreen = local * parentToScreen;
    }
}
