using System.Numerics;

namespace Platform.UI;

public enum ShapeKind
{
    /// <summary>A rectangle from A (top left) to B (bottom right) with corner radius <see cref="SpriteShape.Radius"/>.</summary>
    RoundedRect,

    /// <summary>An ellipse with centre A and radii B.</summary>
    Ellipse,

    /// <summary>A round-capped arc with centre A, radius B.X, thickness <see cref="SpriteShape.Radius"/>, from StartAngle to EndAngle (degrees clockwise from up).</summary>
    Arc,

    /// <summary>A round-capped line from A to B, thickness <see cref="SpriteShape.Radius"/>.</summary>
    Segment,

    /// <summary>A simple polygon through <see cref="SpriteShape.Points"/>.</summary>
    Polygon,
}

/// <summary>
/// One filled shape of a picture, in the picture's own pixel space (Y down from its top left).
/// With <see cref="Stroke"/> above 0 only an outline that thick is drawn.
/// </summary>
public readonly record struct SpriteShape(
    ShapeKind Kind,
    Color Color,
    Vector2 A,
    Vector2 B,
    float Radius = 0f,
    float StartAngle = 0f,
    float EndAngle = 360f,
    Vector2[]? Points = null,
    float Stroke = 0f)
{
    public static SpriteShape Rect(float x, float y, float w, float h, float radius, Color color, float stroke = 0f) =>
        new(ShapeKind.RoundedRect, color, new Vector2(x, y), new Vector2(x + w, y + h), radius, Stroke: stroke);

    public static SpriteShape Circle(float cx, float cy, float r, Color color, float stroke = 0f) =>
        new(ShapeKind.Ellipse, color, new Vector2(cx, cy), new Vector2(r, r), Stroke: stroke);

    public static SpriteShape ArcOf(float cx, float cy, float r, float thickness, float start, float end, Color color) =>
        new(ShapeKind.Arc, color, new Vector2(cx, cy), new Vector2(r, r), thickness, start, end);

    public static SpriteShape Line(float x0, float y0, float x1, float y1, float thickness, Color color) =>
        new(ShapeKind.Segment, color, new Vector2(x0, y0), new Vector2(x1, y1), thickness);

    public static SpriteShape Poly(Color color, params Vector2[] points) =>
        new(ShapeKind.Polygon, color, Vector2.Zero, Vector2.Zero, Points: points);
}

/// <summary>
/// A picture drawn in code: shapes painted in order over a transparent square of
/// <see cref="NaturalSize"/> pixels. Rasterised at the size it is shown, so it is clean at any resolution.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 naturalSize, params SpriteShape[] shapes)
    {
        Name = name;
        NaturalSize = naturalSize;
        Shapes = shapes;
    }

    public string Name { get; }
    public Vector2 NaturalSize { get; }
    public IReadOnlyList<SpriteShape> Shapes { get; }

    public override string ToString() => Name;
}
