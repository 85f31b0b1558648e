/*
 * Checks the geometry that Meshes and MeshBuilder produce by reading back the finished Mesh: its
 * counts, normals, winding, bounds and colours. A builder takes shapes through chained calls and
 * ToMesh turns them into one mesh, while the Meshes helpers return a finished mesh directly.
 * Winding is judged from the cross product of two triangle edges, which must point away from the
 * solid. The last test goes past the builder and feeds the Mesh constructor inconsistent arrays.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The sums spell out the layout. A cylinder of 8 segments has 9 columns, since the closing
    /// column repeats the first, on 2 rings, plus two caps of a centre and 9 rim vertices: 18 + 20
    /// = 38 vertices and 16 + 16 = 32 triangles. The sphere has 9 x 5 = 45 vertices, and 64 - 16 =
    /// 48 triangles, because quads touching a pole keep just one triangle.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int, int> Primitives => new()
    {
        { "box", () => Meshes.Box(new Vector3(2, 1, 4)), 24, 12 },
        { "plane", () => Meshes.Plane(10, 20), 4, 2 },
        { "cylinder", () => Meshes.Cylinder(0.5f, 2f, 8), 9 * 2 + 2 * (1 + 9), 8 * 2 + 8 * 2 },
        { "cone", () => Meshes.Cone(0.5f, 1f, 8), 9 * 2 + (1 + 9), 8 + 8 },
        { "sphere", () => Meshes.Sphere(1f, 8, 4), 9 * 5, 8 * 4 * 2 - 2 * 8 },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_expected_counts_and_unit_normals(string name, Func<Mesh> build, int vertices, int triangles)
    {
        var mesh = build();
        Assert.True(mesh.VertexCount == vertices, name + " vertices " + mesh.VertexCount);
        Assert.True(mesh.TriangleCount == triangles, name + " triangles " + mesh.TriangleCount);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("rounded")]
    public void Every_triangle_faces_outwards_in_the_left_handed_sense(string kind)
    {
        // The default arm serves "rounded", and would also swallow a misspelt kind, so a new
        // InlineData value needs its own arm.
        var mesh = kind switch
        {
            "box" => Meshes.Box(Vector3.One),
            "sphere" => Meshes.Sphere(1f),
            "cylinder" => new MeshBuilder().Cylinder(0.5f, 1f, 12, new Vector3(0, -0.5f, 0), Color.White).ToMesh("c"),
            _ => Meshes.RoundedBox(new Vector3(2, 1, 3), 0.3f),
        };
        // These solids are convex, so the centre of the bounds lies inside them and the direction
        // from it to a triangle's centroid can stand for outwards.
        var center = mesh.Bounds.Center;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The comparison is strict, so a triangle of zero area, whose cross product is zero,
            // fails as well as one wound the wrong way.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - center) > 0f, kind + " triangle " + i / 3 + " faces inwards");
        }
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 2)]
    [InlineData(0.2f, 0f, 1)]
    public void A_flat_frustum_is_its_side_outline_facing_plus_z_shaded_round_from_edge_to_edge(float bottom, float top, int triangles)
    {
        // With a top of 0 the upper edge shrinks to a point, which is why the second case expects
        // one triangle instead of two.
        var mesh = new MeshBuilder().FlatFrustum(bottom, top, 0.5f, Vector3.Zero, Color.White).ToMesh("flat");

        Assert.Equal(triangles, mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            Assert.True(face.Z > 0f && MathF.Abs(face.X) + MathF.Abs(face.Y) < 1e-6f, "triangle " + i / 3 + " faces " + face);
        }
        Assert.Equal(new Vector3(-bottom, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(bottom, 0.5f, 0f), mesh.Bounds.Max);
        // Between its edges the normals sweep from the left side through the viewer to the right, at the surface's slope.
        var slope = (bottom - top) / 0.5f;
        // For 0.2 and 0.1 over a height of 0.5 the slope is 0.2, so the left normals are (-1, 0.2,
        // 1) normalised; with a top of 0 the slope is 0.4.
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var n = mesh.Normals[v];
            // Two vertices (bottom, top) per edge, the left edge first.
            var expected = Vector3.Normalize(new Vector3(v < 2 ? -1f : 1f, slope, 1f));
            Assert.True(Vector3.Distance(expected, n) < 1e-5f, "vertex " + v + " normal " + n);
        }
        // The first normal belongs to the left edge and the last to the right, so their X parts
        // cancel and the sum points along (0, slope, 1).
        var middle = Vector3.Normalize(mesh.Normals[0] + mesh.Normals[mesh.VertexCount - 1]);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, slope, 1f)), middle) < 1e-5f);
    }

    [Fact]
    public void Box_bounds_match_its_size_and_centre()
    {
        // Half the size is (1, 0.5, 2), which around the centre (1, 0.5, 0) gives corners (0, 0,
        // -2) and (2, 1, 2).
        var mesh = new MeshBuilder().Box(new Vector3(2, 1, 4), new Vector3(1, 0.5f, 0), Color.White).ToMesh("b");

        Assert.Equal(new Vector3(0, 0, -2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 1, 2), mesh.Bounds.Max);
        // A mesh built in plain white carries no colour array at all, so code reading Colors has
        // to allow for null.
        Assert.Null(mesh.Colors);
    }

    [Fact]
    public void Rounded_box_stays_inside_its_size_and_touches_each_face()
    {
        var mesh = Meshes.RoundedBox(new Vector3(2, 1, 3), 0.3f, 3);

        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), mesh.Bounds.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), mesh.Bounds.Max, new Vector3Comparer(1e-4f));
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Cylinders_stand_on_their_base_and_composed_meshes_keep_vertex_colours()
    {
        // The cylinder's position is its base while the box's is its centre: the cylinder fills Y
        // 0 to 2 and the box 2.5 to 3.5, hence the upper bound of 3.5.
        var mesh = new MeshBuilder()
            .Cylinder(0.5f, 2f, 12, Vector3.Zero, Color.Red)
            .Box(Vector3.One, new Vector3(0, 3, 0), Color.Blue)
            .ToMesh("stack");

        Assert.Equal(0f, mesh.Bounds.Min.Y, 4);
        Assert.Equal(3.5f, mesh.Bounds.Max.Y, 4);
        Assert.NotNull(mesh.Colors);
        // The first and last entries suffice because shapes keep the order in which they were
        // added.
        Assert.Equal(Color.Red, mesh.Colors![0]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
    }

    [Fact]
    public void Appending_a_mirrored_mesh_keeps_faces_outwards()
    {
        var box = Meshes.Box(Vector3.One);
        // A scale of -1 on one axis turns the winding round, so Append has to reverse the index
        // order of each triangle or the whole box would face inwards.
        var mesh = new MeshBuilder().Append(box, Matrix4x4.CreateScale(-1, 1, 1), Color.White).ToMesh("m");
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            // The box is centred on the origin, so a corner of a face can itself serve as the
            // outward direction.
            Assert.True(Vector3.Dot(face, a) > 0f);
        }
    }

    [Fact]
    public void Bad_mesh_data_is_rejected()
    {
        // The three cases break one rule each: index 3 is beyond the last of three vertices, two
        // normals do not match three vertices, and two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("m", new Vector3[3], new Vector3[3], new Vector2[3], null, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", new Vector3[3], new Vector3[2], new Vector2[3], null, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", new Vector3[3], new Vector3[3], new Vector2[3], null, new[] { 0, 1 }));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code,
        /// which a hash of the coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
