using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Platform.Rendering.CoordinateConversion;
using Camera = Platform.Rendering.Camera;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Platform.Desktop;

/// <summary>
/// Draws the 3D scene: a shadow pass from the main directional light, then every enabled camera in
/// ascending depth into its own viewport rectangle (sky or colour clear, lit meshes, particles).
/// The frame's renderers are gathered and sorted once (<see cref="RenderQueue"/>); each pass draws only
/// what its frustum (or the shadow volume) holds, and repeated meshes of one material and colour go out
/// as one instanced draw with one set of uniforms. Engine positions and matrices are converted to
/// raylib's right-handed frame here only (see <see cref="CoordinateConversion"/>). Nothing is
/// allocated per frame once meshes are uploaded and the lists have grown to the level's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Shadow map resolution: 1024² with 2×2 PCF is clean and cheap under software GL.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>How far ahead of the main camera shadows are drawn (metres).</summary>
    public const float ShadowDistance = 36f;

    /// <summary>
    /// Casters whose size over their distance from the camera is below this throw no shadow: a cone's
    /// shadow stops about 27 m away, a barrier's beyond the shadowed distance. Under software GL every
    /// triangle costs, and small far shadows are a few texels.
    /// </summary>
    public const float SmallCasterSize = 0.03f;

    /// <summary>
    /// Objects whose size over distance is below this draw their mesh's simpler level of detail: a cone
    /// switches about 12 m away, where it is some 40 pixels tall at 720p.
    /// </summary>
    public const float LodSize = 0.08f;

    /// <summary>Each further level of detail takes over where an object looks this much smaller again (a cone's next at about 24 m).</summary>
    public const float LodStep = 0.5f;

    /// <summary>How far down the light the point lies that stand-ins face in the shadow pass: far enough to be a direction.</summary>
    private const float FacingDistance = 1e6f;

    /// <summary>Runs of at least this many equal draws go out as one instanced draw.</summary>
    public const int MinInstances = 3;
    private const int ShadowSlot = 10;
    private static readonly Matrix4x4 ClipToMap = Raymath.MatrixMultiply(Raymath.MatrixScale(0.5f, 0.5f, 0.5f), Raymath.MatrixTranslate(0.5f, 0.5f, 0.5f));

    private readonly List<Camera> _cameras = new();
    private readonly GpuResources _gpu = new();
    // Lit variants by index: +1 looks up a texture, +2 the shadow map (see LitShader).
    private readonly LitShader[] _lit;
    private readonly LitShader[] _litInstanced;
    private readonly bool _litValid;
    private readonly DepthShader _depthInstanced;
    // The map the lit shaders sample, and the one that keeps only what stands still (see StaticShadowCache).
    private readonly ShadowMap _shadow;
    private readonly ShadowMap _stillShadow;
    private ShadowMap _sampled;
    private readonly RenderQueue _queue = new();
    private readonly InstancedDraw _instanced = new();
    private readonly List<int> _visible = new(1024);
    private readonly List<int> _stillCasters = new(1024);
    private readonly List<int> _movingCasters = new(256);
    private Material _litMaterial;
    private Material _litInstancedMaterial;
    private Material _depthMaterial;
    private Material _depthInstancedMaterial;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private Matrix4x4 _lightVP = Matrix4x4.Identity;
    private float _shadowDepthRange = 1f;
    private Vector3 _lodViewer;
    // Where stand-ins that face the viewer turn to: the camera, or in shadows a point far down the light.
    private Vector3 _facingPoint;
    private bool _instancing;
    // The surface each lit shader last had set: the variant's index, +4 for the instanced ones.
    private readonly Platform.Rendering.Material?[] _surfaceOf = new Platform.Rendering.Material?[8];
    private readonly bool[] _surfaceReceives = new bool[8];
    private ShadowVolume _shadowVolume;
    private readonly StaticShadowCache _shadowCache = new();
    private readonly ShadowCasterRecord _movingRecord = new();
    private bool _shadowReady;
    private bool _blending = true;
    private bool _copyFailed;
    private readonly DirectGl _gl = new();

    public SceneRenderer()
    {
        Fill = new FillShader();
        _lit = new LitShader[4];
        _litInstanced = new LitShader[4];
        for (var v = 0; v < 4; v++)
        {
            _lit[v] = new LitShader(instanced: false, textured: (v & 1) != 0, shadowed: (v & 2) != 0);
            _litInstanced[v] = new LitShader(instanced: true, textured: (v & 1) != 0, shadowed: (v & 2) != 0);
        }
        _depthInstanced = new DepthShader();
        _shadow = new ShadowMap(ShadowMapSize);
        _stillShadow = new ShadowMap(ShadowMapSize);
        _sampled = _shadow;
        _litValid = Array.TrueForAll(_lit, l => l.IsValid);
        _litMaterial = Raylib.LoadMaterialDefault();
        ParticleDrawer.WarmUp();
        SpriteTextures.WarmUp();
        if (_litValid) _litMaterial.Shader = _lit[3].Shader;
        _litInstancedMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthInstancedMaterial = Raylib.LoadMaterialDefault();
        _instancing = _litValid && Array.TrueForAll(_litInstanced, l => l.IsValid) && _depthInstanced.IsValid;
        if (_instancing)
        {
            _litInstancedMaterial.Shader = _litInstanced[3].Shader;
            _depthInstancedMaterial.Shader = _depthInstanced.Shader;
            InstancedDraw.WarmUp(_litInstanced[0].Shader);
        }
        else if (_litValid)
        {
            Log.Warning("Instanced shaders failed to compile; drawing repeated meshes one by one");
        }
        if (!_litValid) Log.Warning("Lit shader failed to compile; drawing unlit");
        if (!_shadow.IsValid) Log.Warning("Shadow map framebuffer incomplete; drawing without shadows");
    }

    /// <summary>Flat vertex colours for the sky; the UI shares it for large plain fills.</summary>
    public FillShader Fill { get; }

    /// <summary>Renderers drawn into cameras last frame (shadow pass not counted).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Particles in view sent to the GPU for the last camera drawn.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Shadow maps drawn since the window opened (the still casters' map and the per-frame one each count).</summary>
    public int ShadowMapDraws { get; private set; }

    /// <summary>Draw calls of the last frame, all passes.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(int width, int height)
    {
        Camera.GetDrawOrder(_cameras);
        DrawnMeshes = 0;
        DrawCalls = 0;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        _queue.Collect(MeshRenderer.AllEnabled);
        // PERF: room for every renderer of the frame, so a pass that sees more of them than any before allocates nothing.
        MakeRoomForQueue(_visible);
        var light = Light.Main;
        _shadowReady = light != null && light.Shadows != LightShadows.None && _shadow.IsValid && _shadow.Compares
            && _stillShadow.IsValid && _stillShadow.Compares && _litValid;
        if (_shadowReady)
        {
            // PERF: a frame in which nothing moved draws no map and keeps what the cache holds.
            if (DrawShadowPass(light!, Camera.Main ?? _cameras[0], width, height)) FinishShadowMap();
        }
        else
        {
            _shadowCache.Clear();
            _movingRecord.Clear();
        }
        SetFrameUniforms(light);
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], width, height);
    }

    /// <summary>
    /// Hands what has been drawn so far to the driver before the UI goes over it. Under software GL the
    /// scene is then rasterised as a batch of its own: standing frames measured 6–9 % shorter (720p and
    /// 1080p, where nothing else splits the frame), driving ones the same.
    /// </summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _gl.Flush();
    }

    /// <summary>Uploads the meshes and textures of the hidden renderers under <paramref name="root"/>, so showing them mid-level uploads nothing.</summary>
    public void Prepare(GameObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh) continue;
            _gpu.Get(mesh);
            if (mesh.Lod != null) _gpu.Get(mesh.Lod);
            if (renderer.Material?.MainTexture is { } texture) _gpu.Get(texture);
        }
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _shadow.Dispose();
        _stillShadow.Dispose();
        foreach (var shader in _lit) shader.Dispose();
        foreach (var shader in _litInstanced) shader.Dispose();
        _depthInstanced.Dispose();
        _instanced.Dispose();
        Fill.Dispose();
    }

    private void SetFrameUniforms(Light? light)
    {
        var dir = light != null ? ToRightHanded(light.Direction) : new Vector3(0, -1, 0);
        var lc = light != null ? light.Color : Platform.Color.Black;
        var intensity = light?.Intensity ?? 0f;
        var ambient = RenderSettings.AmbientColor;
        var sky = new Vector3(ambient.R, ambient.G, ambient.B);
        var fog = RenderSettings.FogColor;
        var mode = RenderSettings.Fog switch { FogMode.ExponentialSquared => 2, FogMode.Linear => 1, _ => 0 };
        var fogParams = LitShader.FogParams(mode, RenderSettings.FogDensity, RenderSettings.FogStart, RenderSettings.FogEnd);
        var bias = (light?.ShadowBias ?? 0.05f) / _shadowDepthRange;
        var shaders = _instancing ? 8 : 4;
        for (var i = 0; i < shaders; i++)
        {
            var shader = i < 4 ? _lit[i] : _litInstanced[i - 4];
            shader.SetFrame(Vector3.Normalize(dir), new Vector3(lc.R, lc.G, lc.B) * intensity, sky, sky * 0.55f, new Vector3(fog.R, fog.G, fog.B), fogParams);
            shader.SetShadow(_shadowReady, _lightVP, 1f / ShadowMapSize, bias, light?.ShadowStrength ?? 0f, ShadowSlot);
        }
        Array.Clear(_surfaceOf);
    }

    /// <summary>
    /// Brings the sampled shadow map up to date: the casters that stand still are drawn into a map of
    /// their own only when it goes out of date; when others move, that map is copied and they are drawn
    /// over the copy. A frame in which nothing moved draws nothing. True when a map was drawn.
    /// </summary>
    private bool DrawShadowPass(Light light, Camera focusCamera, int width, int height)
    {
        var (_, _, w, h) = focusCamera.PixelRect(width, height);
        var camera = focusCamera.Transform;
        var centre = ShadowVolume.FitCentre(camera.Position, camera.Forward, focusCamera.FieldOfView, h > 0 ? (float)w / h : 1f,
            focusCamera.NearClip, MathF.Min(ShadowDistance, focusCamera.FarClip), out var radius);
        _shadowCache.Place(light.Direction, centre, radius, camera.Position, ShadowMapSize);
        var volume = _shadowCache.Volume;
        var view = Raymath.MatrixLookAt(ToRightHanded(volume.Eye), ToRightHanded(volume.Center), ToRightHanded(volume.Up));
        var r = volume.Radius;
        var projection = Raymath.MatrixOrtho(-r, r, -r, r, volume.NearPlane, volume.FarPlane);
        _shadowDepthRange = volume.FarPlane - volume.NearPlane;
        // The lit shaders look the map up at the light's clip coordinates moved from [-1, 1] into [0, 1].
        _lightVP = Raymath.MatrixMultiply(Raymath.MatrixMultiply(view, projection), ClipToMap);
        _shadowVolume = volume;
        // Levels of detail and the small-caster cut are taken from where the volume was placed, so that
        // still casters look the same to the shadow pass while the camera moves.
        var viewer = _shadowCache.Viewer;
        _queue.Cull(in volume, viewer, SmallCasterSize, _visible);
        _lodViewer = viewer;
        // Facing away from the light, so that their back faces (the ones drawn into the map) meet it.
        _facingPoint = volume.Center + light.Direction * FacingDistance;
        if (_copyFailed)
        {
            _sampled = _shadow;
            DrawDepth(_shadow, null, _visible, in projection, in view);
            return true;
        }
        // PERF: room for every renderer at once and then some, so casters coming into the volume mid-level allocate nothing.
        _movingRecord.Reserve(_queue.Count);
        MakeRoomForQueue(_stillCasters);
        MakeRoomForQueue(_movingCasters);
        var redraw = _shadowCache.Sort(_queue, _visible, _stillCasters, _movingCasters);
        if (redraw) DrawDepth(_stillShadow, null, _stillCasters, in projection, in view);
        if (_movingCasters.Count == 0)
        {
            _sampled = _stillShadow;
            _movingRecord.Clear();
            return redraw;
        }
        _sampled = _shadow;
        // PERF: the moving casters stand where they stood when the map was last drawn (a car at rest that has not settled yet).
        if (!redraw && _movingRecord.Matches(in volume, viewer, _queue, _movingCasters)) return false;
        _movingRecord.Record(in volume, viewer, _queue, _movingCasters);
        if (!DrawDepth(_shadow, _stillShadow, _movingCasters, in projection, in view))
        {
            _copyFailed = true;
            DrawDepth(_shadow, null, _visible, in projection, in view);
        }
        return true;
    }

    /// <summary>Room in a list of renderer positions for every renderer of the frame and half as many again.</summary>
    private void MakeRoomForQueue(List<int> list)
    {
        if (list.Capacity < _queue.Count) list.Capacity = _queue.Count + _queue.Count / 2;
    }

    /// <summary>
    /// Waits until the map just drawn is finished. Under software GL the main pass then samples a
    /// finished texture; sampling one that is still being drawn measured 4–8 % slower frames than
    /// this wait (720p and 1080p, driving).
    /// </summary>
    private void FinishShadowMap() => _gl.Finish();

    /// <summary>Draws <paramref name="casters"/> into <paramref name="map"/>, over a copy of <paramref name="under"/> or a cleared map; false when the copy failed (nothing drawn).</summary>
    private bool DrawDepth(ShadowMap map, ShadowMap? under, List<int> casters, in Matrix4x4 projection, in Matrix4x4 view)
    {
        ShadowMapDraws++;
        Raylib.BeginTextureMode(map.Target);
        if (under != null && !map.CopyFrom(under))
        {
            Raylib.EndTextureMode();
            return false;
        }
        if (under == null)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Back faces into the map: lit faces then sit in front of the stored depth (no acne).
        Rlgl.SetCullFace(0);
        // The outermost ring of texels stays clear: lookups beyond the map's edge clamp to it and read "lit".
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(1, 1, map.Size - 2, map.Size - 2);
        for (var k = 0; k < casters.Count;)
        {
            var first = casters[k];
            var end = k + 1;
            while (end < casters.Count && _queue.SameMesh(first, casters[end])) end++;
            DrawRun(_queue[first].Mesh, _depthInstancedMaterial, _depthMaterial, casters, k, end, InShadowMap.Either);
            k = end;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        return true;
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
        Clear(camera);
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

        _queue.Cull(Frustum.Of(camera, (float)w / h), _visible);
        _queue.OrderFrontToBack(_visible, t.Position, t.Forward);
        _lodViewer = t.Position;
        _facingPoint = t.Position;
        DrawMeshes(eye);
        if (camera.ClearMode == CameraClearMode.Sky) DrawSky(camera);
        DrawnParticles = ParticleDrawer.Draw(camera, MathF.Max(1f, MathF.Round(h / 720f)));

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
        for (var i = 0; i < 4; i++)
        {
            _lit[i].SetView(eye);
            if (_instancing) _litInstanced[i].SetView(eye);
        }
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_sampled.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        _blending = true;
        var defaultTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // PERF: the visible list is in material, mesh, colour order: each run is one batch.
        for (var k = 0; k < _visible.Count;)
        {
            var first = _visible[k];
            var end = k + 1;
            while (end < _visible.Count && _queue.SameBatch(first, _visible[end])) end++;
            ref readonly var item = ref _queue[first];
            var material = item.Material;
            var receives = item.Renderer.ReceiveShadows;
            var color = RaylibColors.From(item.Color);
            var textured = material.MainTexture != null ? 1 : 0;
            var textureOpaque = true;
            var texture = textured == 1 ? _gpu.Get(material.MainTexture!, out textureOpaque) : defaultTexture;
            // PERF: what nothing shows through is written without blending, which would read back every pixel.
            Blend(!(color.A == 255 && textureOpaque && HasOpaqueColors(item.Mesh)));
            var singles = _litMaterial.Maps;
            singles[0].Color = color;
            singles[0].Texture = texture;
            var instanced = _litInstancedMaterial.Maps;
            instanced[0].Color = color;
            instanced[0].Texture = texture;
            // Receivers inside the shadow map's box look it up; those outside it (or with shadows off) do without.
            if (receives && _shadowReady)
            {
                UseLit(textured + 2, material, receives, end - k);
                DrawRun(item.Mesh, _litInstancedMaterial, _litMaterial, _visible, k, end, InShadowMap.Inside);
                UseLit(textured, material, receives, end - k);
                DrawRun(item.Mesh, _litInstancedMaterial, _litMaterial, _visible, k, end, InShadowMap.Outside);
            }
            else
            {
                UseLit(textured, material, receives, end - k);
                DrawRun(item.Mesh, _litInstancedMaterial, _litMaterial, _visible, k, end, InShadowMap.Either);
            }
            DrawnMeshes += end - k;
            k = end;
        }
        Blend(true);
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Whether a mesh and its simpler versions have only opaque vertex colours (uploading them if need be).</summary>
    private bool HasOpaqueColors(Platform.Rendering.Mesh mesh)
    {
        for (var m = mesh; m != null; m = m.Lod)
        {
            _gpu.Get(m, out var opaque);
            if (!opaque) return false;
        }
        return true;
    }

    /// <summary>Turns colour blending on or off for the draws that follow; blending is on between passes, as raylib keeps it.</summary>
    private void Blend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Draws the next run of <paramref name="count"/> with lit variant <paramref name="variant"/>.</summary>
    private void UseLit(int variant, Platform.Rendering.Material material, bool receives, int count)
    {
        if (!_litValid) return;
        _litMaterial.Shader = _lit[variant].Shader;
        UseSurface(_lit[variant], variant, material, receives);
        if (!_instancing || count < MinInstances) return;
        _litInstancedMaterial.Shader = _litInstanced[variant].Shader;
        UseSurface(_litInstanced[variant], 4 + variant, material, receives);
    }

    /// <summary>Sets the material's surface uniforms on a lit shader unless it has them already.</summary>
    private void UseSurface(LitShader shader, int slot, Platform.Rendering.Material material, bool receives)
    {
        if (ReferenceEquals(_surfaceOf[slot], material) && _surfaceReceives[slot] == receives) return;
        _surfaceOf[slot] = material;
        _surfaceReceives[slot] = receives;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        shader.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            new Vector4(material.Specular, MathF.Max(1f, material.Shininess), Math.Clamp(material.Emission, 0f, 1f), receives ? 1f : 0f));
    }

    /// <summary>
    /// Draws the sorted positions <paramref name="list"/>[from, to), which share a mesh: as one instanced draw when there are
    /// enough of them, else one by one. Objects that look small from the viewer draw the mesh's
    /// <see cref="Platform.Rendering.Mesh.Lod"/> where it has one, and smaller still that one's own.
    /// </summary>
    private void DrawRun(Platform.Rendering.Mesh source, Material instanced, Material single, List<int> list, int from, int to, InShadowMap where)
    {
        if (_instances.Length < to - from) _instances = new Matrix4x4[Math.Max(to - from, _instances.Length * 2)];
        var level = 0;
        for (var mesh = source; mesh != null; mesh = mesh.Lod, level++)
            Submit(_gpu.Get(mesh), mesh.FacesViewer, instanced, single, list, from, to, level, mesh.Lod == null, where);
    }

    private void Submit(Mesh mesh, bool facesViewer, Material instanced, Material single, List<int> list, int from, int to, int level, bool simplest, InShadowMap where)
    {
        var count = 0;
        for (var i = from; i < to; i++)
        {
            ref readonly var item = ref _queue[list[i]];
            var wanted = LodLevel(in item.Bounds, level + 1);
            if (wanted != level && !(simplest && wanted > level)) continue;
            if (where != InShadowMap.Either && _shadowVolume.Casts(in item.Bounds) != (where == InShadowMap.Inside)) continue;
            _instances[count++] = ModelMatrix(facesViewer ? AxialBillboard.TurnToward(in item.World, _facingPoint) : item.World);
        }
        if (count == 0) return;
        if (_instancing && count >= MinInstances)
        {
            fixed (Matrix4x4* transforms = _instances) _instanced.Draw(mesh, instanced, transforms, count);
            DrawCalls++;
            return;
        }
        for (var i = 0; i < count; i++) Raylib.DrawMesh(mesh, single, _instances[i]);
        DrawCalls += count;
    }

    /// <summary>Which of a run's objects a draw takes, by whether their boxes reach into the shadow map's.</summary>
    private enum InShadowMap
    {
        Either,
        Inside,
        Outside,
    }

    /// <summary>
    /// The level of detail a box wants from the viewer, up to <paramref name="max"/>: 0 while its size
    /// over its distance is at least <see cref="LodSize"/>, one more for every further
    /// <see cref="LodStep"/> it shrinks by.
    /// </summary>
    private int LodLevel(in Bounds box, int max)
    {
        var size2 = box.Size.LengthSquared();
        var distance2 = Vector3.DistanceSquared(box.Center, _lodViewer);
        var threshold2 = LodSize * LodSize;
        var level = 0;
        while (level < max && size2 < threshold2 * distance2)
        {
            level++;
            threshold2 *= LodStep * LodStep;
        }
        return level;
    }

    private void Clear(Camera camera)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                ClearColor(camera.BackgroundColor);
                break;
            case CameraClearMode.Sky:
                // The sky gradient is drawn after the meshes, into what they left empty (DrawSky).
                ClearColor(RenderSettings.FogColor);
                break;
            default:
                _gl.ClearDepth();
                break;
        }
    }

    private static void ClearColor(Platform.Color color)
    {
        var c = RaylibColors.From(color);
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Vertical gradient from the zenith colour at the top of the view to the horizon colour at the
    /// horizon line (or the view's bottom edge); the clear's fog colour shows below it. Drawn after the
    /// opaque meshes on the far plane, so the depth test leaves out every pixel they cover: under
    /// software GL the sky costs only what shows of it. Opaque colours are written without blending,
    /// which would read back every pixel.
    /// </summary>
    private void DrawSky(Camera camera)
    {
        var forward = camera.Transform.Forward;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Where the horizon crosses the view, in normalised device coordinates (+1 at the top).
        var horizon = -MathF.Tan(pitch) / tanHalf;
        if (horizon >= 1f) return;
        var low = MathF.Max(horizon, -1f);
        var zenith = RaylibColors.From(RenderSettings.SkyTopColor);
        var atHorizon = RaylibColors.From(RenderSettings.SkyHorizonColor);
        var opaque = zenith.A == 255 && atHorizon.A == 255;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        if (opaque) Rlgl.DisableColorBlend();
        Fill.Begin();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(atHorizon.R, atHorizon.G, atHorizon.B, atHorizon.A);
        Rlgl.Vertex3f(-1f, low, 1f);
        Rlgl.Vertex3f(1f, low, 1f);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Fill.End();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Raylib-layout model matrix: the object's world matrix, then the Z mirror.</summary>
    private static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(ModelToRightHanded(localToWorld));
}
