using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>A depth-only render target the directional light's view is drawn into, looked up with hardware depth compares.</summary>
internal sealed class ShadowMap : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinear = 0x2601;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlDepthBufferBit = 0x00000100;
    private const int GlNearest = 0x2600;

    public ShadowMap(int size)
    {
        Size = size;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        // BeginTextureMode takes its viewport from the colour texture's size, so it is filled in although unused.
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size };
        target.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        Target = target;
        if (IsValid) CompareInHardware(depth);
    }

    public int Size { get; }
    public RenderTexture2D Target { get; }
    public uint DepthTexture => Target.Depth.Id;
    public bool IsValid { get; }

    /// <summary>False when the depth texture could not be set up for compared lookups (the shadow is then drawn without them).</summary>
    public bool Compares { get; private set; }

    /// <summary>
    /// Makes lookups of the map compare against the given depth and filter the four nearest results
    /// bilinearly (a sampler2DShadow): one lookup gives a smooth 2×2 filtered shadow edge, where four
    /// plain lookups and compares in the shader cost software GL four times the texture work.
    /// </summary>
    private void CompareInHardware(uint depth)
    {
        try
        {
            Rlgl.EnableTexture(depth);
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
            GlTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
            // Lookups beyond the edge read the edge's cleared ring (see SceneRenderer's shadow pass).
            GlTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
            GlTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
            Rlgl.DisableTexture();
            Compares = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Shadow map compare lookups unavailable ({0}); drawing without shadows", e.Message);
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/>'s depth (a map of the same size) into this map, which is then the
    /// bound target. False when the copy is unavailable: the map is then left as it was.
    /// </summary>
    public bool CopyFrom(ShadowMap source)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, source.Target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, Target.Id);
            GlBlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, GlDepthBufferBit, GlNearest);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Shadow map copies unavailable ({0}); drawing every shadow caster each frame", e.Message);
            return false;
        }
        finally
        {
            Rlgl.BindFramebuffer(GlFramebuffer, Target.Id);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
