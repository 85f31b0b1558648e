/*
 * Compiles a small GPU program that positions each instance by its own matrix, then by the shared
 * mvp. The constructor loads it and records where the matrix attribute sits, IsValid reports
 * whether both steps worked, and Dispose unloads it.
 */
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Depth-only shader for instanced shadow casters: each model matrix is a vertex attribute (locations 10-13, as in the lit shader).</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public DepthShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Instanced drawing finds the per-instance matrix through this slot. Locs is a pointer, so
        // writing through the struct property still reaches the shader's table.
        if (Shader.Id != 0) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    public Shader Shader { get; }

    /// <summary>
    /// A missing attribute gives location -1, so a nonzero id alone is not enough.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}
