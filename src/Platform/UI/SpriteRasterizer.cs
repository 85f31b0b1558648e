using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Paints a <see cref="Sprite"/> into RGBA bytes (straight alpha, rows from the top) with signed-distance
/// coverage, so edges are anti-aliased at whatever pixel size the picture is shown.
/// </summary>
public static class SpriteRasterizer
{
    public static byte[] Rasterize(Sprite sprite, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        Rasterize(sprite, width, height, rgba);
        return rgba;
    }

    public static void Rasterize(Sprite sprite, int width, int height, Span<byte> rgba) =>
        Rasterize(sprite, width, height, rgba, new Vector4[width * height]);

    /// <summary>Paints with the caller's scratch (at least width × height), so repainting allocates nothing.</summary>
    public static void Rasterize(Sprite sprite, int width, int height, Span<byte> rgba, Vector4[] scratch)
    {
        var count = width * height;
        if (scratch.Length < count) throw new ArgumentException("The scratch holds fewer than width × height pixels", nameof(scratch));
        var premul = scratch;
        Array.Clear(premul, 0, count);
        var sx = width / sprite.NaturalSize.X;
        var sy = height / sprite.NaturalSize.Y;
        var scale = MathF.Min(sx, sy);
        var shapes = sprite.Shapes;
        for (var i = 0; i < shapes.Count; i++) Paint(shapes[i], premul, width, height, new Vector2(sx, sy), scale);
        for (var i = 0; i < count; i++)
        {
            var p = premul[i];
            var a = p.W;
            var o = i * 4;
            if (a <= 0f)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                continue;
            }
            rgba[o] = ToByte(p.X / a);
            rgba[o + 1] = ToByte(p.Y / a);
            rgba[o + 2] = ToByte(p.Z / a);
            rgba[o + 3] = ToByte(a);
        }
    }

    /// <summary>Signed distance in target pixels from a point to a shape (negative inside).</summary>
    public static float Distance(in SpriteShape shape, Vector2 p, Vector2 s, float scale)
    {
        var d = shape.Kind switch
        {
            ShapeKind.RoundedRect => RoundedRect(p, shape.A * s, shape.B * s, shape.Radius * scale),
            ShapeKind.Ellipse => Ellipse(p, shape.A * s, shape.B * s),
            ShapeKind.Arc => Arc(p, shape.A * s, shape.B.X * scale, shape.Radius * scale * 0.5f, shape.StartAngle, shape.EndAngle),
            ShapeKind.Segment => Segment(p, shape.A * s, shape.B * s) - shape.Radius * scale * 0.5f,
            ShapeKind.Polygon => Polygon(p, shape.Points ?? Array.Empty<Vector2>(), s),
            _ => float.MaxValue,
        };
        if (shape.Stroke > 0f) d = MathF.Abs(d) - shape.Stroke * scale * 0.5f;
        return d;
    }

    /// <summary>
    /// Pixels this far (or farther) inside the edge of an interior found analytically still go through
    /// the exact distance, so rounding never changes a pixel.
    /// </summary>
    private const float InteriorMargin = 0.01f;

    private static void Paint(in SpriteShape shape, Vector4[] premul, int width, int height, Vector2 s, float scale)
    {
        Bounds(shape, s, scale, out var min, out var max);
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y) + 1);
        var c = shape.Color;
        // PERF: a filled shape's deep interior is fully covered and a stroked one's is not touched, so
        // only the pixels near an edge need the distance (panels and buttons are mostly interior).
        var interior = Interior.Of(shape, s, scale);
        var full = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        var opaque = c.A == 1f;
        for (var y = y0; y <= y1; y++)
        {
            // Columns [inX0, inX1] are interior; the rest of the row goes through the exact distance.
            interior.Row(y + 0.5f, out var inLo, out var inHi);
            var inX0 = x1 + 1;
            var inX1 = x1;
            if (inLo <= inHi)
            {
                inX0 = Math.Max(x0, (int)MathF.Ceiling(inLo - 0.5f));
                inX1 = Math.Min(x1, (int)MathF.Floor(inHi - 0.5f));
                if (inX0 > inX1)
                {
                    inX0 = x1 + 1;
                    inX1 = x1;
                }
            }
            PaintExact(shape, premul, width, y, x0, Math.Min(inX0 - 1, x1), s, scale);
            if (interior.Filled && inX0 <= inX1)
            {
                var row = premul.AsSpan(y * width + inX0, inX1 - inX0 + 1);
                // Over an opaque fill nothing below shows (the blend gives exactly the colour).
                if (opaque) row.Fill(full);
                else
                    for (var i = 0; i < row.Length; i++) row[i] = full + row[i] * (1f - c.A);
            }
            PaintExact(shape, premul, width, y, inX1 + 1, x1, s, scale);
        }
    }

    private static void PaintExact(in SpriteShape shape, Vector4[] premul, int width, int y, int from, int to, Vector2 s, float scale)
    {
        var c = shape.Color;
        for (var x = from; x <= to; x++)
        {
            var d = Distance(shape, new Vector2(x + 0.5f, y + 0.5f), s, scale);
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage <= 0f) continue;
            var a = c.A * coverage;
            ref var dst = ref premul[y * width + x];
            dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + dst * (1f - a);
        }
    }

    /// <summary>
    /// The part of a rounded rectangle or circle whose distance is at most -<see cref="Depth"/>: full
    /// coverage for a fill (depth half a pixel), no coverage for a stroke (depth half the stroke and
    /// half a pixel). Found per row as an x range; other shapes have none.
    /// </summary>
    private readonly struct Interior
    {
        private readonly ShapeKind _kind;
        private readonly Vector2 _centre;
        private readonly Vector2 _half;
        private readonly float _radius;
        private readonly float _depth;

        private Interior(ShapeKind kind, Vector2 centre, Vector2 half, float radius, float depth, bool filled)
        {
            _kind = kind;
            _centre = centre;
            _half = half;
            _radius = radius;
            _depth = depth + InteriorMargin;
            Filled = filled;
        }

        public bool Filled { get; }

        public static Interior Of(in SpriteShape shape, Vector2 s, float scale)
        {
            var filled = shape.Stroke <= 0f;
            var depth = filled ? 0.5f : shape.Stroke * scale * 0.5f + 0.5f;
            switch (shape.Kind)
            {
                case ShapeKind.RoundedRect:
                {
                    var a = shape.A * s;
                    var b = shape.B * s;
                    var half = Vector2.Abs(b - a) * 0.5f;
                    var r = MathF.Min(shape.Radius * scale, MathF.Min(half.X, half.Y));
                    return new Interior(ShapeKind.RoundedRect, (a + b) * 0.5f, half, MathF.Max(r, 0f), depth, filled);
                }
                case ShapeKind.Ellipse:
                {
                    var radii = shape.B * s;
                    if (MathF.Abs(radii.X - radii.Y) >= 1e-3f) break; // an ellipse: exact distance everywhere
                    return new Interior(ShapeKind.Ellipse, shape.A * s, radii, radii.X, depth, filled);
                }
            }
            return new Interior(ShapeKind.Polygon, Vector2.Zero, Vector2.Zero, 0f, 0f, filled);
        }

        /// <summary>Pixel centres x in [lo, hi] on the row at <paramref name="py"/> are interior (lo > hi: none).</summary>
        public void Row(float py, out float lo, out float hi)
        {
            lo = 1f;
            hi = 0f;
            var dy = MathF.Abs(py - _centre.Y);
            float reach;
            switch (_kind)
            {
                case ShapeKind.RoundedRect:
                    // Inside the straight band the edge is the box's; in the corner rows only the
                    // inner box's columns are sure (the arcs are left to the exact distance).
                    if (dy > _half.Y - _depth) return;
                    reach = dy <= _half.Y - _radius ? _half.X - _depth : _half.X - _radius;
                    break;
                case ShapeKind.Ellipse:
                    var inner = _radius - _depth;
                    if (inner <= 0f || dy > inner) return;
                    reach = MathF.Sqrt(inner * inner - dy * dy) - InteriorMargin;
                    break;
                default:
                    return;
            }
            if (reach < 0f) return;
            lo = _centre.X - reach;
            hi = _centre.X + reach;
        }
    }

    private static void Bounds(in SpriteShape shape, Vector2 s, float scale, out Vector2 min, out Vector2 max)
    {
        var pad = (shape.Radius + shape.Stroke) * scale;
        switch (shape.Kind)
        {
            case ShapeKind.RoundedRect:
                min = Vector2.Min(shape.A, shape.B) * s;
                max = Vector2.Max(shape.A, shape.B) * s;
                break;
            case ShapeKind.Ellipse:
                min = (shape.A - shape.B) * s;
                max = (shape.A + shape.B) * s;
                break;
            case ShapeKind.Arc:
                min = shape.A * s - new Vector2(shape.B.X * scale);
                max = shape.A * s + new Vector2(shape.B.X * scale);
                break;
            case ShapeKind.Segment:
                min = Vector2.Min(shape.A, shape.B) * s;
                max = Vector2.Max(shape.A, shape.B) * s;
                break;
            default:
                min = new Vector2(float.MaxValue);
                max = new Vector2(float.MinValue);
                foreach (var p in shape.Points ?? Array.Empty<Vector2>())
                {
                    min = Vector2.Min(min, p * s);
                    max = Vector2.Max(max, p * s);
                }
                break;
        }
        min -= new Vector2(pad);
        max += new Vector2(pad);
    }

    private static float RoundedRect(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var centre = (a + b) * 0.5f;
        var half = Vector2.Abs(b - a) * 0.5f;
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        if (MathF.Abs(radii.X - radii.Y) < 1e-3f) return (p - centre).Length() - radii.X;
        var k = ((p - centre) / radii).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Arc(Vector2 p, Vector2 centre, float radius, float halfThickness, float start, float end)
    {
        var v = p - centre;
        var ring = MathF.Abs(v.Length() - radius) - halfThickness;
        if (end - start >= 360f) return ring;
        // Angle clockwise from up in a Y-down picture.
        var angle = MathF.Atan2(v.X, -v.Y) * Mathf.Rad2Deg;
        var rel = Mathf.Repeat(angle - start, 360f);
        if (rel <= end - start) return ring;
        var e0 = centre + Dir(start) * radius;
        var e1 = centre + Dir(end) * radius;
        return MathF.Min((p - e0).Length(), (p - e1).Length()) - halfThickness;
    }

    private static Vector2 Dir(float degreesClockwiseFromUp)
    {
        var r = degreesClockwiseFromUp * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    private static float Polygon(Vector2 p, Vector2[] points, Vector2 s)
    {
        var n = points.Length;
        if (n < 3) return float.MaxValue;
        var d = Vector2.DistanceSquared(p, points[0] * s);
        var sign = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var vi = points[i] * s;
            var vj = points[j] * s;
            var e = vj - vi;
            var w = p - vi;
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= vi.Y;
            var c2 = p.Y < vj.Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
