/*
 * Compares the engine's scene renderer with a hand-written raylib loop on one scene. Run opens the
 * window, builds the scene, and lets BareLoop copy its matrices, colours and textures; Measure
 * then times both draw actions in turn, and MeasureAllocation checks the engine's alone. The order
 * matters: the scene must exist before BareLoop is constructed, and the window must stay open
 * until the last draw. BuildScene also supplies the scene for the rain benchmark, so a change to
 * it moves both results.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Raylib_cs;
using static Platform.Rendering.CoordinateConversion;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;

namespace Bench;

/// <summary>
/// `render-compare`: opens a 1280×720 window (run under xvfb-run) and draws a mode-3 stand-in (ground,
/// car, 30 cones, lit and shadowed) twice in one run: once with a bare raylib loop over the same GPU
/// meshes, shader and shadow map with precomputed matrices, once through the engine's scene renderer.
/// Prints median and p99 of BeginDrawing..EndDrawing for both and their ratio.
/// </summary>
internal static unsafe class RenderCompare
{
    /// <summary>
    /// These frames are drawn but not stored, so first-use costs stay out of the samples.
    /// </summary>
    private const int WarmUp = 120;
    private const int Measured = 600;

    public static int Run(string[] args)
    {
        var width = 1280;
        var height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "render-compare");
        Raylib.SetTargetFPS(0);
        var engine = new Engine();
        engine.BeginBuild();
        var (camera, car) = BuildScene();
        engine.EndBuild();
        engine.Frame(1f / 60f);

        var renderer = new SceneRenderer();
        // Copies the scene as it stands now: later turns of the car reach the engine's draw but
        // not this loop's matrices.
        var bare = new BareLoop(renderer);
        var bareMs = Measure(() => bare.Draw(camera, width, height));
        var engineMs = Measure(() =>
        {
            // The car moves, so transforms are recomputed every frame as in play.
            car.Transform.Rotate(Vector3.UnitY, 0.5f);
            renderer.Draw(width, height);
        });
        // The car is not turned here, so the figure covers drawing a scene at rest.
        var alloc = MeasureAllocation(() => renderer.Draw(width, height));
        Raylib.CloseWindow();

        Console.WriteLine("bare raylib loop : median {0:0.00} ms, p99 {1:0.00} ms", Median(bareMs), P99(bareMs));
        Console.WriteLine("engine renderer  : median {0:0.00} ms, p99 {1:0.00} ms", Median(engineMs), P99(engineMs));
        Console.WriteLine("ratio (engine / bare, median): {0:0.00}", Median(engineMs) / Median(bareMs));
        Console.WriteLine("engine renderer allocation: {0:0.0} B/frame", alloc);
        Console.WriteLine("meshes drawn per camera: {0}", renderer.DrawnMeshes);
        return 0;
    }

    /// <summary>The benchmark street: sky camera behind a car on a lot lined with 30 cones, grass all round, one sun.</summary>
    internal static (Camera Camera, GameObject Car) BuildScene()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Sky;
        camera.FieldOfView = 55f;
        camGo.Transform.Position = new Vector3(0, 2.7f, -7.2f);
        camGo.Transform.LookAt(new Vector3(0, 0.9f, 3f));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
        // Lies 2 cm below the lot, so the two overlapping planes do not compete for the same
        // depth.
        Models.Ground("Grass", 400f, 400f, GameMaterials.Grass, null, new Vector3(0, -0.02f, 0));
        Models.Ground("Lot", 30f, 56f, GameMaterials.Asphalt, null, new Vector3(0, 0, 12f));
        var car = Models.Car(new Color(0.86f, 0.12f, 0.1f));
        // Even cones go left and odd ones right, and each pair shares a z: cones 0 and 1 stand at
        // z 3, cones 28 and 29 at z 31.
        for (var i = 0; i < 30; i++)
            Models.Cone(null, new Vector3(i % 2 == 0 ? -3.4f : 3.4f, 0, 3f + (i / 2) * 2f));
        return (camera, car);
    }

    /// <summary>
    /// Returns the samples sorted in ascending order, which Median and P99 rely on. The time
    /// includes EndDrawing, so the buffer swap counts for both loops.
    /// </summary>
    private static float[] Measure(Action draw)
    {
        var samples = new float[Measured];
        var watch = new Stopwatch();
        for (var i = 0; i < WarmUp + Measured; i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            if (i >= WarmUp) samples[i - WarmUp] = (float)watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    /// <summary>
    /// Averages over 300 frames after 30 unmeasured ones, counting only what this thread allocates
    /// on the managed heap.
    /// </summary>
    private static double MeasureAllocation(Action draw)
    {
        for (var i = 0; i < 30; i++) Frame(draw);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Frame(draw);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
    }

    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Both helpers index straight into an ascending, non-empty array: for 600 samples the median
    /// is entry 300 and the p99 entry 594.
    /// </summary>
    private static float Median(float[] sorted) => sorted[sorted.Length / 2];
    private static float P99(float[] sorted) => sorted[(int)(sorted.Length * 0.99)];

    /// <summary>The same work without the engine: fixed matrices, colours and textures picked once.</summary>
    private sealed class BareLoop
    {
        /// <summary>
        /// One entry for each renderer enabled at construction; objects added or moved afterwards
        /// do not show up in it.
        /// </summary>
        private readonly (Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color, Texture2D Texture, Vector4 Uv, Vector4 Surface, bool Casts)[] _items;
        private readonly LitShader _shader = new();
        private readonly ShadowMap _shadow = new(SceneRenderer.ShadowMapSize);
        private Raylib_cs.Material _lit = Raylib.LoadMaterialDefault();
        /// <summary>
        /// Kept apart from the lit material, so the shadow pass keeps raylib's default shader while
        /// the other gets the lit one.
        /// </summary>
        private readonly Raylib_cs.Material _depth = Raylib.LoadMaterialDefault();
        private readonly Matrix4x4 _lightView;
        private readonly Matrix4x4 _lightProjection;
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private readonly Vector3 _eye;

        public BareLoop(SceneRenderer gpuSource)
        {
            _lit.Shader = _shader.Shader;
            var gpu = new GpuResources();
            var renderers = MeshRenderer.AllEnabled;
            _items = new (Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color, Texture2D, Vector4, Vector4, bool)[renderers.Count];
            // Wraps rlgl's built-in 1×1 white texture for materials without one, so the shader can
            // sample as usual and the colour comes through unchanged.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var m = r.Material!;
                var c = r.EffectiveColor;
                // The model matrix is converted to right-handed space, then transposed because
                // System.Numerics keeps translation in the last row and raylib in the last column.
                // Colour channels are truncated to bytes (0.5 becomes 127) and alpha is fixed at
                // 255.
                _items[i] = (gpu.Get(r.Mesh!), Matrix4x4.Transpose(ModelToRightHanded(r.Transform.LocalToWorldMatrix)),
                    new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255),
                    m.MainTexture != null ? gpu.Get(m.MainTexture) : white,
                    new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y),
                    new Vector4(m.Specular, m.Shininess, m.Emission, 1f), r.CastShadows);
            }
            var dir = Vector3.Normalize(Light.Main!.Direction);
            var focus = new Vector3(0, 0, 12f);
            // The light's eye sits 120 units back from the focus, about the middle of the 1 to 240
            // depth range below, so casters on both sides of the focus fit. The box covers 32
            // units each way.
            _lightView = Raymath.MatrixLookAt(ToRightHanded(focus - dir * 120f), ToRightHanded(focus), Vector3.UnitY);
            _lightProjection = Raymath.MatrixOrtho(-32, 32, -32, 32, 1, 240);
            var cam = Camera.Main!.Transform;
            _eye = ToRightHanded(cam.Position);
            _view = Raymath.MatrixLookAt(_eye, _eye + ToRightHanded(cam.Forward), ToRightHanded(cam.Up));
            // Repeats the scene camera's 55 degree field of view and the window's 1280×720 shape
            // as constants; change them together, or the two loops no longer draw the same
            // picture.
            _projection = Raymath.MatrixPerspective(55 * MathF.PI / 180, 1280.0 / 720.0, 0.3, 1000);
            _shader.SetFrame(ToRightHanded(dir), new Vector3(1f, 0.96f, 0.88f), new Vector3(0.36f, 0.4f, 0.48f), new Vector3(0.2f, 0.22f, 0.26f),
                new Vector3(0.78f, 0.88f, 0.97f), new Vector4(2f, 0.008f, 60, 300));
        }

        public void Draw(Camera camera, int width, int height)
        {
            Raylib.BeginTextureMode(_shadow.Target);
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
            // Set after BeginTextureMode, which loads a 2D projection of its own that would
            // replace these.
            Rlgl.SetMatrixProjection(_lightProjection);
            Rlgl.SetMatrixModelView(_lightView);
            Rlgl.EnableDepthTest();
            // In rlgl 0 culls front faces, so the map holds the casters' back faces, which reduces
            // self-shadowing. Culling goes back to back faces (1) before the visible pass.
            Rlgl.SetCullFace(0);
            for (var i = 0; i < _items.Length; i++)
                if (_items[i].Casts) Raylib.DrawMesh(_items[i].Mesh, _depth, _items[i].Model);
            Rlgl.SetCullFace(1);
            Raylib.EndTextureMode();
            // The matrix product takes world positions to the light's clip space. 240 is the far
            // plane of the light's projection, so the two must change together, and the last
            // argument matches the slot the depth texture is bound to below.
            _shader.SetShadow(true, Raymath.MatrixMultiply(_lightView, _lightProjection), 1f / SceneRenderer.ShadowMapSize, 0.05f / 240f, 0.8f, 10);

            Rlgl.ClearColor(200, 225, 245, 255);
            Rlgl.ClearScreenBuffers();
            Raylib.DrawRectangleGradientV(0, 0, width, height / 2, Raylib_cs.Color.SkyBlue, Raylib_cs.Color.RayWhite);
            // Sends the batched gradient to the GPU while the 2D matrices still apply; left
            // pending, it would be drawn with the 3D ones.
            Rlgl.DrawRenderBatchActive();
            // Kept so that the state raylib set for 2D drawing can be put back at the end of the
            // frame.
            var p2 = Rlgl.GetMatrixProjection();
            var v2 = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            _shader.SetView(_eye);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            for (var i = 0; i < _items.Length; i++)
            {
                // By reference, to avoid copying the large tuple for each mesh.
                ref var item = ref _items[i];
                // DrawMesh reads colour and texture from the material, so the one shared material
                // is refilled before each draw.
                _lit.Maps[0].Color = item.Color;
                _lit.Maps[0].Texture = item.Texture;
                _shader.SetSurface(item.Uv, item.Surface);
                Raylib.DrawMesh(item.Mesh, _lit, item.Model);
            }
            // Unbinds the shadow map, so the next frame's shadow pass does not write to a texture
            // still bound for reading, and leaves slot 0 active for later texture calls.
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(p2);
            Rlgl.SetMatrixModelView(v2);
        }
    }
}
