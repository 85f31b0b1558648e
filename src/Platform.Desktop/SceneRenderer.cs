using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using static Platform.Rendering.CoordinateConversion;
using Camera = Platform.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Platform.Desktop;

/// <summary>
/// Draws the 3D scene: a shadow pass from the main directional light, then every enabled camera in
/// ascending depth into its own viewport rectangle (sky or colour clear, lit meshes, particles).
/// Engine positions and matrices are converted to raylib's right-handed frame here only (see
/// <see cref="CoordinateConversion"/>). Nothing is allocated per frame once meshes are uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Shadow map resolution: 1024² with 2×2 PCF is clean and cheap under software GL.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>Half-width in metres of the square the shadow map covers around the followed area.</summary>
    public const float ShadowHalfExtent = 32f;

    /// <summary>How far ahead of the main camera (horizontally) the shadowed square is centred.</summary>
    public const float ShadowForwardOffset = 18f;

    private const float ShadowDistance = 120f;
    private const int ShadowSlot = 10;
    private const uint GlDepthBufferBit = 0x00000100;

    private readonly List<Camera> _cameras = new();
    private readonly GpuResources _gpu = new();
    private readonly LitShader _lit;
    private readonly ShadowMap _shadow;
    private Material _litMaterial;
    private Material _depthMaterial;
    private Matrix4x4 _lightVP = Matrix4x4.Identity;
    private bool _shadowReady;
    private bool _depthClearFailed;

    public SceneRenderer()
    {
        _lit = new LitShader();
        _shadow = new ShadowMap(ShadowMapSize);
        _litMaterial = Raylib.LoadMaterialDefault();
        if (_lit.IsValid) _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        if (!_lit.IsValid) Log.Warning("Lit shader failed to compile; drawing unlit");
        if (!_shadow.IsValid) Log.Warning("Shadow map framebuffer incomplete; drawing without shadows");
    }

    public int DrawnMeshes { get; private set; }

    public void Draw(int width, int height)
    {
        Camera.GetDrawOrder(_cameras);
        DrawnMeshes = 0;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var light = Light.Main;
        _shadowReady = light != null && light.Shadows != LightShadows.None && _shadow.IsValid && _lit.IsValid;
        if (_shadowReady) DrawShadowPass(light!, Camera.Main ?? _cameras[0]);
        SetFrameUniforms(light);
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], width, height);
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _shadow.Dispose();
        _lit.Dispose();
    }

    private void SetFrameUniforms(Light? light)
    {
        var dir = light != null ? ToRightHanded(light.Direction) : new Vector3(0, -1, 0);
        var lc = light != null ? light.Color : Platform.Color.Black;
        var intensity = light?.Intensity ?? 0f;
        var ambient = RenderSettings.AmbientColor;
        var sky = new Vector3(ambient.R, ambient.G, ambient.B);
        var fog = RenderSettings.FogColor;
        var mode = RenderSettings.Fog switch { FogMode.ExponentialSquared => 2f, FogMode.Linear => 1f, _ => 0f };
        _lit.SetFrame(Vector3.Normalize(dir), new Vector3(lc.R, lc.G, lc.B) * intensity, sky, sky * 0.55f,
            new Vector3(fog.R, fog.G, fog.B), new Vector4(mode, RenderSettings.FogDensity, RenderSettings.FogStart, RenderSettings.FogEnd));
        _lit.SetShadow(_shadowReady, _lightVP, 1f / ShadowMapSize, (light?.ShadowBias ?? 0.05f) / (2f * ShadowDistance), light?.ShadowStrength ?? 0f, ShadowSlot);
    }

    private void DrawShadowPass(Light light, Camera focusCamera)
    {
        var dir = Vector3.Normalize(light.Direction);
        var camera = focusCamera.Transform;
        var flat = camera.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = camera.Position + flat * ShadowForwardOffset;
        focus.Y = 0f;
        // Snap to whole texels so shadow edges do not crawl as the camera moves.
        var texel = 2f * ShadowHalfExtent / ShadowMapSize;
        focus.X = MathF.Round(focus.X / texel) * texel;
        focus.Z = MathF.Round(focus.Z / texel) * texel;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = focus - dir * ShadowDistance;
        var view = Raymath.MatrixLookAt(ToRightHanded(eye), ToRightHanded(focus), ToRightHanded(up));
        var projection = Raymath.MatrixOrtho(-ShadowHalfExtent, ShadowHalfExtent, -ShadowHalfExtent, ShadowHalfExtent, 1.0, 2.0 * ShadowDistance);

        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Back faces into the map: lit faces then sit in front of the stored depth (no acne).
        Rlgl.SetCullFace(0);
        var renderers = MeshRenderer.AllEnabled;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || r.Material == null || r.Material.Emission >= 1f) continue;
            Raylib.DrawMesh(_gpu.Get(r.Mesh), _depthMaterial, ModelMatrix(r));
        }
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        _lightVP = Raymath.MatrixMultiply(view, projection);
    }

    private void DrawCamera(Camera camera, int width, int height)
    {
        var (x, top, w, h) = camera.PixelRect(width, height);
        if (w <= 0 || h <= 0) return;
        var glY = height - top - h;
        var saved2DProjection = Rlgl.GetMatrixProjection();
        var saved2DView = Rlgl.GetMatrixModelview();

        Rlgl.DrawRenderBatchActive();
        // Scissoring slows software clears, so only partial viewports use it.
        var partial = x != 0 || top != 0 || w != width || h != height;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
        }
        Clear(camera, x, top, w, h);
        Rlgl.DrawRenderBatchActive();

        Rlgl.Viewport(x, glY, w, h);
        var t = camera.Transform;
        var eye = ToRightHanded(t.Position);
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * Mathf.Deg2Rad, (double)w / h, camera.NearClip, camera.FarClip);
        if (camera.MirrorX) projection.M11 = -projection.M11;
        var view = Raymath.MatrixLookAt(eye, eye + ToRightHanded(t.Forward), ToRightHanded(t.Up));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        if (camera.MirrorX) Rlgl.SetCullFace(0);

        DrawMeshes(eye);
        ParticleDrawer.Draw(camera);

        if (camera.MirrorX) Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DView);
        Rlgl.Viewport(0, 0, width, height);
        if (partial) Rlgl.DisableScissorTest();
    }

    private void DrawMeshes(Vector3 eye)
    {
        _lit.SetView(eye);
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        var defaultTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var renderers = MeshRenderer.AllEnabled;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.Material;
            if (r.Mesh == null || material == null) continue;
            var map = _litMaterial.Maps;
            map[0].Color = RaylibColors.From(r.EffectiveColor);
            map[0].Texture = material.MainTexture != null ? _gpu.Get(material.MainTexture) : defaultTexture;
            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            _lit.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y),
                new Vector4(material.Specular, MathF.Max(1f, material.Shininess), Math.Clamp(material.Emission, 0f, 1f), r.ReceiveShadows ? 1f : 0f));
            Raylib.DrawMesh(_gpu.Get(r.Mesh), _litMaterial, ModelMatrix(r));
            DrawnMeshes++;
        }
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void Clear(Camera camera, int x, int top, int w, int h)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                ClearColor(camera.BackgroundColor);
                break;
            case CameraClearMode.Sky:
                ClearColor(RenderSettings.FogColor);
                DrawSky(camera, x, top, w, h);
                break;
            default:
                ClearDepth();
                break;
        }
    }

    private static void ClearColor(Platform.Color color)
    {
        var c = RaylibColors.From(color);
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Vertical gradient from the zenith colour at the top to the horizon colour at the horizon line.</summary>
    private static void DrawSky(Camera camera, int x, int top, int w, int h)
    {
        var forward = camera.Transform.Forward;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var horizon = top + h * (0.5f + 0.5f * MathF.Tan(pitch) / tanHalf);
        if (horizon <= top) return;
        var bottom = (int)MathF.Min(horizon, top + h);
        Raylib.DrawRectangleGradientV(x, top, w, bottom - top + 1, RaylibColors.From(RenderSettings.SkyTopColor), RaylibColors.From(RenderSettings.SkyHorizonColor));
        if (horizon < top + h)
            Raylib.DrawRectangle(x, bottom, w, top + h - bottom, RaylibColors.From(RenderSettings.FogColor));
    }

    private void ClearDepth()
    {
        if (_depthClearFailed) return;
        try
        {
            GlClear(GlDepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _depthClearFailed = true;
            Log.Warning("Depth-only camera clear unavailable ({0}); drawing over the previous camera", e.Message);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>Raylib-layout model matrix: the object's world matrix, then the Z mirror.</summary>
    private static Matrix4x4 ModelMatrix(Renderer r) => Matrix4x4.Transpose(ModelToRightHanded(r.Transform.LocalToWorldMatrix));
}
