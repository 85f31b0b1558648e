using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Flat vertex colours, no texture: for large untextured fills (the sky, full-screen backdrops), where
/// raylib's default shader would sample its white texture at every pixel, which software GL pays for.
/// </summary>
internal sealed class FillShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public FillShader() => Shader = Raylib.LoadShaderFromMemory((string?)null!, FragmentSource);

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Until <see cref="End"/>, batched (rlgl) quads draw with their vertex colours only (a no-op if the shader did not compile).</summary>
    public void Begin()
    {
        if (IsValid) Raylib.BeginShaderMode(Shader);
    }

    public void End()
    {
        if (IsValid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
