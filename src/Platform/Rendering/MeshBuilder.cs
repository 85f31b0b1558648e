using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Accumulates primitives (boxes, cylinders, cones, planes, spheres, rounded boxes, other meshes) into
/// one mesh, each placed by a base point or centre and a rotation and given a vertex colour.
/// Triangles are oriented from their normals, so every primitive faces outwards. Texture
/// coordinates are in metres times <see cref="UvPerMetre"/>, so tiled textures keep their scale.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>Texture repeats per metre of surface.</summary>
    public float UvPerMetre { get; set; } = 1f;

    public int VertexCount => _vertices.Count;

    public MeshBuilder Box(Vector3 size, Vector3 center, Color color, Quaternion? rotation = null)
    {
        var m = Place(center, rotation);
        var h = size * 0.5f;
        Face(m, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h.X, h.Z, h.Y, color);
        Face(m, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h.X, h.Z, h.Y, color);
        Face(m, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h.Y, h.X, h.Z, color);
        Face(m, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h.Y, h.X, h.Z, color);
        Face(m, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h.Z, h.X, h.Y, color);
        Face(m, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h.Z, h.X, h.Y, color);
        return this;
    }

    /// <summary>A flat rectangle facing +Y (before rotation), centred on <paramref name="center"/>.</summary>
    public MeshBuilder Plane(float width, float depth, Vector3 center, Color color, Quaternion? rotation = null)
    {
        var m = Place(center, rotation);
        Face(m, new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), 0f, width * 0.5f, depth * 0.5f, color, Vector3.UnitY);
        return this;
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/> along +Y (before rotation), with caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Vector3 baseCenter, Color color, Quaternion? rotation = null) =>
        Frustum(radius, radius, height, segments, baseCenter, color, rotation);

    /// <summary>A cone standing on <paramref name="baseCenter"/> along +Y (before rotation), with its base cap.</summary>
    public MeshBuilder Cone(float radius, float height, int segments, Vector3 baseCenter, Color color, Quaternion? rotation = null) =>
        Frustum(radius, 0f, height, segments, baseCenter, color, rotation);

    /// <summary>
    /// A truncated cone from <paramref name="bottomRadius"/> at the base to <paramref name="topRadius"/> at the top.
    /// Caps that nobody sees (where stacked pieces meet, or standing on a foot) can be left out.
    /// </summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments, Vector3 baseCenter, Color color,
        Quaternion? rotation = null, bool bottomCap = true, bool topCap = true)
    {
        segments = Math.Max(3, segments);
        var m = Place(baseCenter, rotation);
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var circumference = MathF.Tau * MathF.Max(bottomRadius, topRadius);
        var first = _vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var u = circumference * i / segments;
            Add(m, dir * bottomRadius, normal, new Vector2(u, 0f), color);
            Add(m, dir * topRadius + new Vector3(0, height, 0), normal, new Vector2(u, height), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var b0 = first + i * 2;
            Quad(b0, b0 + 1, b0 + 3, b0 + 2);
        }
        if (bottomCap) Disc(m, bottomRadius, 0f, -1f, segments, color);
        if (topCap && topRadius > 0f) Disc(m, topRadius, height, 1f, segments, color);
        return this;
    }

    /// <summary>
    /// A frustum's outline as seen from its side: a flat strip in the XY plane facing +Z whose edges carry
    /// normals half-way between the viewer and the side (the round surface's there, turned 45° towards
    /// +Z), so that between them it shades like the round body, facing the viewer in the middle. Two
    /// triangles (one for a point); a far stand-in drawn turned to face the viewer (<see cref="Mesh.FacesViewer"/>).
    /// </summary>
    public MeshBuilder FlatFrustum(float bottomRadius, float topRadius, float height, Vector3 baseCenter, Color color)
    {
        var m = Place(baseCenter, null);
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var first = _vertices.Count;
        for (var side = -1; side <= 1; side += 2)
        {
            var normal = Vector3.Normalize(new Vector3(side, slope, 1f));
            Add(m, new Vector3(side * bottomRadius, 0f, 0f), normal, new Vector2((side + 1) * bottomRadius, 0f), color);
            Add(m, new Vector3(side * topRadius, height, 0f), normal, new Vector2((side + 1) * bottomRadius, height), color);
        }
        Quad(first, first + 1, first + 3, first + 2);
        return this;
    }

    public MeshBuilder Sphere(float radius, int segments, int rings, Vector3 center, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var m = Place(center, null);
        var first = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                Add(m, n * radius, n, new Vector2(MathF.Tau * radius * s / segments, MathF.PI * radius * r / rings), color);
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * (segments + 1) + s;
                var b = a + segments + 1;
                Quad(a, a + 1, b + 1, b);
            }
        return this;
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>, in <paramref name="segments"/> steps per quarter.</summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, int segments, Vector3 center, Color color, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        var m = Place(center, rotation);
        var inner = h - new Vector3(radius);
        RoundedFace(m, 0, 1f, h, inner, radius, segments, color);
        RoundedFace(m, 0, -1f, h, inner, radius, segments, color);
        RoundedFace(m, 1, 1f, h, inner, radius, segments, color);
        RoundedFace(m, 1, -1f, h, inner, radius, segments, color);
        RoundedFace(m, 2, 1f, h, inner, radius, segments, color);
        RoundedFace(m, 2, -1f, h, inner, radius, segments, color);
        return this;
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = _vertices.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            _uv.Add(mesh.Uv[i]);
            var c = mesh.Colors?[i] ?? Color.White;
            _colors.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        var flip = transform.GetDeterminant() < 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = first + mesh.Indices[i];
            var b = first + mesh.Indices[i + 1];
            var c = first + mesh.Indices[i + 2];
            _indices.Add(a);
            _indices.Add(flip ? c : b);
            _indices.Add(flip ? b : c);
        }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var hasColor = false;
        foreach (var c in _colors)
            if (c != Color.White) { hasColor = true; break; }
        return new Mesh(name, _vertices.ToArray(), _normals.ToArray(), _uv.ToArray(), hasColor ? _colors.ToArray() : null, _indices.ToArray());
    }

    private static Matrix4x4 Place(Vector3 origin, Quaternion? rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(origin);

    private void Add(Matrix4x4 m, Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        _vertices.Add(Vector3.Transform(p, m));
        _normals.Add(SafeNormalize(Vector3.TransformNormal(n, m)));
        _uv.Add(uv * UvPerMetre);
        _colors.Add(color);
    }

    /// <summary>A rectangle at <paramref name="offset"/> along <paramref name="normal"/>, spanning ±a along <paramref name="axisA"/> and ±b along <paramref name="axisB"/>.</summary>
    private void Face(Matrix4x4 m, Vector3 normal, Vector3 axisA, Vector3 axisB, float offset, float a, float b, Color color, Vector3? faceNormal = null)
    {
        var n = faceNormal ?? normal;
        var c = normal * offset;
        var i = _vertices.Count;
        Add(m, c - axisA * a - axisB * b, n, new Vector2(0, 0), color);
        Add(m, c + axisA * a - axisB * b, n, new Vector2(2 * a, 0), color);
        Add(m, c + axisA * a + axisB * b, n, new Vector2(2 * a, 2 * b), color);
        Add(m, c - axisA * a + axisB * b, n, new Vector2(0, 2 * b), color);
        Quad(i, i + 1, i + 2, i + 3);
    }

    private void Disc(Matrix4x4 m, float radius, float y, float facing, int segments, Color color)
    {
        var n = new Vector3(0, facing, 0);
        var center = _vertices.Count;
        Add(m, new Vector3(0, y, 0), n, Vector2.Zero, color);
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var p = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
            Add(m, p, n, new Vector2(p.X, p.Z), color);
        }
        for (var i = 0; i < segments; i++) Triangle(center, center + 1 + i, center + 2 + i);
    }

    private void RoundedFace(Matrix4x4 m, int axis, float sign, Vector3 h, Vector3 inner, float radius, int segments, Color color)
    {
        var uAxis = (axis + 1) % 3;
        var vAxis = (axis + 2) % 3;
        Span<float> us = stackalloc float[2 * (segments + 1)];
        Span<float> vs = stackalloc float[2 * (segments + 1)];
        var nu = Samples(Get(h, uAxis), radius, segments, us);
        var nv = Samples(Get(h, vAxis), radius, segments, vs);
        var first = _vertices.Count;
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                var q = Vector3.Zero;
                Set(ref q, axis, sign * Get(h, axis));
                Set(ref q, uAxis, us[i]);
                Set(ref q, vAxis, vs[j]);
                var core = Vector3.Clamp(q, -inner, inner);
                var n = SafeNormalize(q - core);
                if (n == Vector3.Zero) Set(ref n, axis, sign);
                Add(m, core + n * radius, n, new Vector2(us[i] + Get(h, uAxis), vs[j] + Get(h, vAxis)), color);
            }
        for (var j = 0; j < nv - 1; j++)
            for (var i = 0; i < nu - 1; i++)
            {
                var a = first + j * nu + i;
                Quad(a, a + 1, a + 1 + nu, a + nu);
            }
    }

    /// <summary>Sample positions across one face axis: finer over the rounded strips at both ends.</summary>
    private static int Samples(float half, float radius, int segments, Span<float> into)
    {
        var n = 0;
        for (var k = 0; k <= segments; k++)
        {
            var t = MathF.Sin(MathF.PI * 0.5f * k / segments);
            into[n++] = -half + radius * t;
        }
        var start = radius >= half - 1e-5f ? 1 : 0;
        for (var k = start; k <= segments; k++)
        {
            var t = 1f - MathF.Cos(MathF.PI * 0.5f * k / segments);
            into[n++] = half - radius + radius * t;
        }
        return n;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds a triangle turned so that it faces along its vertices' normals.</summary>
    private void Triangle(int a, int b, int c)
    {
        var pa = _vertices[a];
        var face = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        _indices.Add(a);
        if (Vector3.Dot(face, n) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-8f ? v / l : Vector3.Zero;
    }
}
