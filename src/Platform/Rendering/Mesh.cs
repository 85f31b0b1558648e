using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry in the object's local space (left-handed: front faces wind clockwise seen from
/// outside, so <c>Cross(b - a, c - a)</c> points out). Built in code; the backend uploads it once and
/// again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[]? colors, int[] indices)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException("A mesh holds at most " + MaxVertices + " vertices; " + name + " has " + vertices.Length);
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException("Mesh " + name + ": normals, uvs and colours must match the vertex count");
        if (indices.Length % 3 != 0) throw new ArgumentException("Mesh " + name + ": index count must be a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("Mesh " + name + ": index " + i + " out of range");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Colors = colors;
        Indices = indices;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uv { get; }

    /// <summary>Per-vertex colours multiplied with the material's, or null for white.</summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// True when no vertex colour lets what is behind show through (no colours at all, or every alpha 1);
    /// looked through once per upload, so it reads the arrays as they are now.
    /// </summary>
    public bool HasOpaqueColors()
    {
        if (Colors == null) return true;
        foreach (var c in Colors)
            if (c.A < 1f) return false;
        return true;
    }

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get; }

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A simpler version drawn instead where the object looks small (far away); null to always draw
    /// this one. It should fill the same space: it replaces the mesh in shadows too. It may have a
    /// simpler version of its own, drawn further out still.
    /// </summary>
    public Mesh? Lod { get; set; }

    /// <summary>
    /// Drawn turned about its own up (Y) axis so that its +Z side faces the viewer (in shadows, its back
    /// faces the light): for flat stand-ins of bodies that look alike from every side around that axis,
    /// such as a cone seen from far off (see <see cref="MeshBuilder.FlatFrustum"/>).
    /// </summary>
    public bool FacesViewer { get; set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return new Bounds(min, max);
    }
}
