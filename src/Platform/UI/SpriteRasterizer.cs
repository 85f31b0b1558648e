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

    /// <summary>
    /// Pictures of at least this many pixels are painted in bands of rows on several threads (a panel at
    /// 4K would otherwise hold a frame for tens of milliseconds); smaller ones paint on the caller's
    /// thread and allocate nothing.
    /// </summary>
    public const int ParallelPixels = 256 * 256;

    /// <summary>Rows per band when painting in parallel, at the least.</summary>
    private const int MinBandRows = 16;

    /// <summary>Paints with the caller's scratch (at least width × height), so repainting allocates nothing.</summary>
    public static void Rasterize(Sprite sprite, int width, int height, Span<byte> rgba, Vector4[] scratch)
    {
        CheckScratch(width, height, scratch);
        PaintRows(sprite, width, height, rgba, scratch, 0, height);
    }

    /// <summary>
    /// As <see cref="Rasterize(Sprite, int, int, Span{byte}, Vector4[])"/>, in bands of rows on the thread
    /// pool when the picture has <see cref="ParallelPixels"/> or more; every pixel is painted exactly as on
    /// one thread (its shapes in order), so the bytes are the same.
    /// </summary>
    public static void RasterizeParallel(Sprite sprite, int width, int height, byte[] rgba, Vector4[] scratch)
    {
        CheckScratch(width, height, scratch);
        if (rgba.Length < width * height * 4) throw new ArgumentException("The buffer holds fewer than width × height pixels", nameof(rgba));
        var bands = Math.Min(Environment.ProcessorCount, height / MinBandRows);
        if (width * height < ParallelPixels || bands < 2)
        {
            PaintRows(sprite, width, height, rgba, scratch, 0, height);
            return;
        }
        Parallel.For(0, bands, band =>
        {
            var y0 = height * band / bands;
            var y1 = height * (band + 1) / bands;
            PaintRows(sprite, width, height, rgba, scratch, y0, y1);
        });
    }

    private static void CheckScratch(int width, int height, Vector4[] scratch)
    {
        if (scratch.Length < width * height) throw new ArgumentException("The scratch holds fewer than width × height pixels", nameof(scratch));
    }

    /// <summary>Paints rows [<paramref name="rowStart"/>, <paramref name="rowEnd"/>) of the picture.</summary>
    private static void PaintRows(Sprite sprite, int width, int height, Span<byte> rgba, Vector4[] premul, int rowStart, int rowEnd)
    {
        var first = rowStart * width;
        var end = rowEnd * width;
        Array.Clear(premul, first, end - first);
        var sx = width / sprite.NaturalSize.X;
        var sy = height / sprite.NaturalSize.Y;
        var scale = MathF.Min(sx, sy);
        var shapes = sprite.Shapes;
        for (var i = 0; i < shapes.Count; i++) Paint(shapes[i], premul, width, rowStart, rowEnd, new Vector2(sx, sy), scale);
        for (var i = first; i < end; i++)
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

    private static void Paint(in SpriteShape shape, Vector4[] premul, int width, int rowStart, int rowEnd, Vector2 s, float scale)
    {
        Bounds(shape, s, scale, out var min, out var max);
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(rowStart, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(rowEnd - 1, (int)MathF.Ceiling(max.Y) + 1);
        var c = shape.Color;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = Distance(shape, new Vector2(x + 0.5f, y + 0.5f), s, scale);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                var a = c.A * coverage;
                ref var dst = ref premul[y * width + x];
                dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + dst * (1f - a);
            }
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
