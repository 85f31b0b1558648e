/*
 * Lights, shadows and fogs the scene's meshes through GLSL programs built from shared sources.
 * Each instance is one program: the constructor flags choose the vertex source and the defines,
 * and the uniform locations are then looked up once and kept for the setters. Uniform values live
 * in the program, so SetFrame, SetShadow, SetView and SetSurface have to run on each variant that
 * draws, in any order but before the draw that needs them. FogParams packs the fog settings into
 * the vector SetFrame takes. Construction, setters and Dispose all need the GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The scene shader: per-pixel directional Lambert and Blinn specular, hemispheric ambient, a bilinear 2×2 PCF
/// shadow lookup (one compared lookup) and exp² or linear fog (one branch-free formula), in variants with and without the texture
/// and the shadow lookups. Works in raylib's right-handed world.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The names mvp, matModel and matNormal are the ones raylib looks for and fills itself, so the
    /// constructor does not look them up. Normals go through matNormal rather than matModel, which
    /// keeps them perpendicular under uneven scale.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SHADOWED
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            #ifdef SHADOWED
            fragLight = (lightVP * world).xyz;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws carry each model matrix as a vertex attribute; mvp is then view × projection.
    // Locations 10-13: raylib keeps 0-7 for its own attributes and sets defaults on the bone ones (6, 7).
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SHADOWED
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            // Inverse transpose of rotation × scale without an inverse per vertex: divide by the squared scales.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / scale2));
            fragColor = vertexColor;
            #ifdef SHADOWED
            fragLight = (lightVP * world).xyz;
            #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Back faces flip the normal, so both sides of a surface are lit. The 1e-8 floor keeps
    /// inversesqrt finite when the eye touches the surface. Ambient blends by the normal's height:
    /// n.y = 1 gives all sky, 0 half of each, -1 all ground. Shadow dims only the directional light
    /// and its highlight, and fog leaves alpha alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef SHADOWED
        in vec3 fragLight;
        uniform sampler2DShadow shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams; // x: exp² rate per squared metre (density² · log2 e), y, z: linear slope and offset
        uniform vec4 surface;
        uniform vec4 shadowParams;
        out vec4 finalColor;

        float shadowFactor(vec3 n, vec3 l)
        {
        #ifndef SHADOWED
            return 1.0;
        #else
            // lightVP maps straight into the map's [0, 1] cube (an orthographic light: no divide). The
            // map's outermost ring of texels is kept clear, so lookups beyond its edge clamp to "lit",
            // and depths past the far plane are clamped to it: no range tests per pixel.
            float slope = clamp(1.0 - dot(n, l), 0.0, 1.0);
            float depth = min(fragLight.z, 1.0) - shadowParams.z * (1.0 + 3.0 * slope);
            // One compared lookup: the map filters the four nearest compares bilinearly (2×2 PCF).
            float lit = texture(shadowMap, vec3(fragLight.xy, depth));
            return 1.0 - shadowParams.w * (1.0 - lit);
        #endif
        }

        void main()
        {
            vec4 albedo = colDiffuse * fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            vec3 toEye = viewPos - fragPosition;
            float dist2 = max(dot(toEye, toEye), 1e-8);
            float invDist = inversesqrt(dist2);
            vec3 v = toEye * invDist;
            float ndl = max(dot(n, l), 0.0);
            float shadow = ndl > 0.0 ? shadowFactor(n, l) : 1.0;
            vec3 h = normalize(l + v);
            float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), surface.y) * surface.x : 0.0;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + lightColor * ndl * shadow) + lightColor * spec * shadow;
            vec3 color = mix(lit, albedo.rgb, surface.z);
            // One formula for every fog mode, no branches (software GL would run them all): the exp² term
            // has a zero rate outside exp² fog, the linear ramp zero slope and offset outside linear fog.
            float fog = clamp(1.0 - exp2(-fogParams.x * dist2) + fogParams.y * (dist2 * invDist) + fogParams.z, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), albedo.a);
        }
        """;

    /// <summary>
    /// Locations belong to this program alone. One is -1 where the variant does not use the uniform
    /// (lightVP without SHADOWED, say), and GL ignores writes to -1, so callers can use the same
    /// setters on every variant.
    /// </summary>
    private readonly int _lightVP;
    private readonly int _uvTransform;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogParams;
    /// <summary>
    /// Packed per material: x is the specular strength, y its exponent, z the blend from lit (0) to
    /// plain albedo (1).
    /// </summary>
    private readonly int _surface;
    private readonly int _shadowParams;
    private readonly int _shadowMap;

    /// <param name="instanced">Model matrices come per instance instead of as a uniform.</param>
    /// <param name="textured">Looks up the material's texture; without, the surface is its colours alone.</param>
    /// <param name="shadowed">Looks up the shadow map; without, for what lies outside it or receives no shadows.</param>
    /// <remarks>The variants are separate programs, not uniform switches: software GL runs both sides of a
    /// branch, and every interpolated value costs it per triangle and per pixel.</remarks>
    public LitShader(bool instanced = false, bool textured = true, bool shadowed = true)
    {
        // GLSL wants #version ahead of everything but comments and blank space, so the defines
        // replace that line with itself plus their own lines instead of being put in front. The
        // match includes a bare \n, so the sources must keep LF line endings.
        var defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (shadowed ? "#define SHADOWED\n" : "");
        var vs = (instanced ? InstancedVertexSource : VertexSource).Replace("#version 330\n", defines);
        // Both stages get the same defines: a fragment input such as fragLight with no matching
        // vertex output would fail to link.
        Shader = Raylib.LoadShaderFromMemory(vs, FragmentSource.Replace("#version 330\n", defines));
        Instanced = instanced;
        // These strings must match the GLSL names exactly; a misspelt one gives -1 and its setter
        // then silently does nothing.
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        // The default vertex-colour location is what lets meshes without colours draw white.
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        // raylib's instanced draw feeds the per-instance matrices to the model-matrix location.
        if (instanced && Shader.Id != 0) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    /// <summary>
    /// When true, the MatrixModel location is a vertex attribute and not a uniform, which is what
    /// InstancedDraw.Draw expects.
    /// </summary>
    public bool Instanced { get; }

    /// <summary>
    /// A struct whose Locs is a pointer, so the constructor's writes to Locs show in every copy
    /// handed out.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>
    /// The id is tested first so that Locs is read only for a loaded program. InstancedDraw.Draw
    /// draws nothing when the matrix location is negative.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && (!Instanced || Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0);

    /// <summary>The fog uniform for a mode: 2 exp², 1 linear from <paramref name="start"/> to
    /// <paramref name="end"/>, otherwise none.</summary>
    public static Vector4 FogParams(int mode, float density, float start, float end)
    {
        // The factor is log2 e, since the shader uses exp2. Density 0.02 gives a rate of about
        // 0.000577; at distance 50 that is exp2(-1.44) = 0.37, so fog is 0.63.
        if (mode == 2) return new Vector4(density * density * 1.442695f, 0f, 0f, 0f);
        if (mode != 1) return Vector4.Zero;
        // The floor avoids dividing by zero; an end at or before the start becomes a steep ramp,
        // full 0.001 past the start.
        var slope = 1f / MathF.Max(end - start, 0.001f);
        // Start 10 and end 60 give slope 0.02 and offset -0.2, so distance 35 gets 0.7 - 0.2 = 0.5
        // fog.
        return new Vector4(0f, slope, -start * slope, 0f);
    }

    /// <summary>
    /// lightDir points the way the light travels (the shader negates it) and must have unit length,
    /// because the shader does not normalise it.
    /// </summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 fogColor, Vector4 fogParams)
    {
        Vec3(_lightDir, lightDir);
        Vec3(_lightColor, lightColor);
        Vec3(_ambientSky, ambientSky);
        Vec3(_ambientGround, ambientGround);
        Vec3(_fogColor, fogColor);
        Vec4(_fogParams, fogParams);
    }

    /// <summary>
    /// lightVP must already map to 0..1, not GL's -1..1. The shader scales bias from 1 times,
    /// facing the light, to 4 times at grazing angles. Strength sets the darkness: 0.6 leaves 0.4
    /// of the light in full shadow.
    /// </summary>
    public void SetShadow(bool on, Matrix4x4 lightVP, float texel, float bias, float strength, int slot)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightVP);
        Vec4(_shadowParams, new Vector4(on ? 1f : 0f, texel, bias, strength));
        // Only tells the sampler which texture unit to read; binding a depth texture with
        // comparison on to that unit is left to the caller.
        Raylib.SetShaderValue(Shader, _shadowMap, &slot, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Must be in the same right-handed world space as the transformed vertices, as both the
    /// highlight and the fog distance are measured from it.
    /// </summary>
    public void SetView(Vector3 viewPos) => Vec3(_viewPos, viewPos);

    /// <summary>
    /// uvTransform holds the scale in xy and the offset in zw: scale 2 with offset 0.5 takes u =
    /// 0.25 to 1.
    /// </summary>
    public void SetSurface(Vector4 uvTransform, Vector4 surface)
    {
        Vec4(_uvTransform, uvTransform);
        Vec4(_surface, surface);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// v is a by-value parameter on the stack, so its address can be taken without pinning.
    /// </summary>
    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Vec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
}
