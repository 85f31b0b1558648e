using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws one mesh many times in a single call: the model matrices go into one reused vertex buffer
/// read once per instance. Done with rlgl directly (raylib's instanced draw makes and frees a buffer
/// per call and leaves the matrix attributes switched on in the mesh), so the mesh's own attributes
/// stay as uploaded and the matrix attributes are switched off again afterwards.
/// </summary>
internal sealed unsafe class InstancedDraw : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int MatrixBytes = 64;

    private uint _buffer;
    private int _capacity;

    /// <summary>
    /// Makes, once, the raylib call that only meshes without vertex colours use (white as the colour
    /// attribute's default, as <see cref="Draw"/> sets it), so the first such batch mid-level (the slot's
    /// paint after its colour change) pays no call set-up (a little garbage).
    /// </summary>
    public static void WarmUp(Shader shader)
    {
        var loc = shader.Locs[(int)ShaderLocationIndex.VertexColor];
        if (loc < 0) return;
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetVertexAttributeDefault(loc, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Draws <paramref name="count"/> instances; the shader's model-matrix location is its "instanceTransform" attribute.</summary>
    public void Draw(Mesh mesh, Material material, Matrix4x4* transforms, int count)
    {
        var shader = material.Shader;
        var locs = shader.Locs;
        var instanceLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (instanceLoc < 0 || mesh.VaoId == 0 || count <= 0) return;

        Rlgl.EnableShader(shader.Id);
        var colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0)
        {
            var c = material.Maps[0].Color;
            var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colorLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        var mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var textureLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        var texture = material.Maps[0].Texture.Id;
        if (textureLoc >= 0 && texture != 0)
        {
            var slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Upload(transforms, count);
        for (var i = 0; i < 4; i++)
        {
            var loc = (uint)(instanceLoc + i);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, MatrixBytes, i * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        var vertexColorLoc = locs[(int)ShaderLocationIndex.VertexColor];
        if (vertexColorLoc >= 0 && mesh.VboId[3] != 0)
        {
            Rlgl.EnableVertexBuffer(mesh.VboId[3]);
            Rlgl.SetVertexAttribute((uint)vertexColorLoc, 4, GlUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute((uint)vertexColorLoc);
        }
        else if (vertexColorLoc >= 0)
        {
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.DisableVertexAttribute((uint)vertexColorLoc);
            Rlgl.SetVertexAttributeDefault(vertexColorLoc, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (mesh.Indices != null)
        {
            Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        // Plain draws of this mesh must not see per-instance attributes.
        for (var i = 0; i < 4; i++)
        {
            var loc = (uint)(instanceLoc + i);
            Rlgl.SetVertexAttributeDivisor(loc, 0);
            Rlgl.DisableVertexAttribute(loc);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        if (textureLoc >= 0 && texture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }

    private void Upload(Matrix4x4* transforms, int count)
    {
        // raylib matrices are row-major in memory with translation in M14..M34: GL wants columns, so each is transposed.
        var bytes = count * MatrixBytes;
        if (count > _capacity)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _capacity = Math.Max(count, _capacity * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
        }
        Rlgl.EnableVertexBuffer(_buffer);
        for (var i = 0; i < count; i++) transforms[i] = Matrix4x4.Transpose(transforms[i]);
        Rlgl.UpdateVertexBuffer(_buffer, transforms, bytes, 0);
    }
}
