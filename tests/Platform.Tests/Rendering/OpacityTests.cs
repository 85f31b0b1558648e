/*
 * Checks the two questions that decide whether something can be drawn without blending:
 * Texture.IsOpaque looks at pixel alphas and Mesh.HasOpaqueColors at vertex colour alphas, where a
 * mesh without colours counts as opaque.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>What the renderer draws without blending: nothing of it may let what is behind show through.</summary>
public class OpacityTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 0.99f, false)]
    [InlineData(0f, 1f, false)]
    public void A_texture_is_opaque_only_when_every_pixel_is(float firstAlpha, float lastAlpha, bool opaque)
    {
        var texture = new Texture("t", 3, 2);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++) texture.SetPixel(x, y, new Color(0.2f, 0.3f, 0.4f));
        // The two varied pixels are opposite corners, the first and last of the grid, so a check
        // that skips either end is caught.
        texture.SetPixel(0, 0, new Color(1f, 1f, 1f, firstAlpha));
        texture.SetPixel(2, 1, new Color(1f, 1f, 1f, lastAlpha));
        Assert.Equal(opaque, texture.IsOpaque());
    }

    [Fact]
    public void A_mesh_is_opaque_without_colours_or_with_every_alpha_one()
    {
        var box = Meshes.Box(Vector3.One);
        Assert.True(box.HasOpaqueColors());
        var colours = new Color[box.VertexCount];
        Array.Fill(colours, new Color(0.5f, 0.5f, 0.5f));
        Assert.True(Tinted(box, colours).HasOpaqueColors());
        // Lowering the last entry alone means the scan must reach the end of the array.
        colours[^1] = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.False(Tinted(box, colours).HasOpaqueColors());
    }

    /// <summary>
    /// Makes a new mesh around the same geometry, so the box itself stays without colours.
    /// </summary>
    private static Mesh Tinted(Mesh mesh, Color[] colours) => new(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Uv, colours, mesh.Indices);
}
