using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Platform.Rendering.Mesh;
using EngineTexture = Platform.Rendering.Texture;

namespace Platform.Desktop;

/// <summary>
/// GPU copies of meshes and textures, uploaded on first use and again when their version changes,
/// keyed by the engine object's identity.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Meshes and textures room is made for up front, so the first sight of a prop mid-level does not grow the tables.</summary>
    public const int InitialEntries = 256;

    private readonly Dictionary<EngineMesh, (Mesh Gpu, int Version, bool Opaque)> _meshes = new(InitialEntries, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, bool Opaque)> _textures = new(InitialEntries, ReferenceEqualityComparer.Instance);

    public int MeshCount => _meshes.Count;

    public Mesh Get(EngineMesh mesh) => Get(mesh, out _);

    /// <param name="opaque">Whether its vertex colours are all opaque, as uploaded.</param>
    public Mesh Get(EngineMesh mesh, out bool opaque)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            opaque = entry.Opaque;
            return entry.Gpu;
        }
        if (_meshes.ContainsKey(mesh)) Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        opaque = mesh.HasOpaqueColors();
        _meshes[mesh] = (gpu, mesh.Version, opaque);
        return gpu;
    }

    public Texture2D Get(EngineTexture texture) => Get(texture, out _);

    /// <param name="opaque">Whether all its pixels are opaque, as uploaded.</param>
    public Texture2D Get(EngineTexture texture, out bool opaque)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            opaque = entry.Opaque;
            return entry.Gpu;
        }
        if (_textures.ContainsKey(texture)) Raylib.UnloadTexture(entry.Gpu);
        var gpu = Upload(texture);
        opaque = texture.IsOpaque();
        _textures[texture] = (gpu, texture.Version, opaque);
        return gpu;
    }

    /// <summary>Forgets everything uploaded (scene change: the next frame uploads what it draws).</summary>
    public void Clear()
    {
        foreach (var entry in _meshes.Values) Raylib.UnloadMesh(entry.Gpu);
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>
    /// Copies the mesh into raylib's buffers. Vertices stay in the mesh's left-handed local space (the
    /// model matrix mirrors Z); the mirror turns the winding round, so each triangle's last two
    /// indices are swapped to keep front faces counter-clockwise for OpenGL.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        var n = source.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float)),
            Normals = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float)),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2), sizeof(float)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)source.Indices.Length, sizeof(ushort)),
        };
        for (var i = 0; i < n; i++)
        {
            var v = source.Vertices[i];
            var nn = source.Normals[i];
            var uv = source.Uv[i];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (source.Colors is { } colors)
        {
            mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var c = RaylibColors.From(colors[i]);
                mesh.Colors[i * 4] = c.R;
                mesh.Colors[i * 4 + 1] = c.G;
                mesh.Colors[i * 4 + 2] = c.B;
                mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        var idx = source.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)idx[t];
            mesh.Indices[t + 1] = (ushort)idx[t + 2];
            mesh.Indices[t + 2] = (ushort)idx[t + 1];
        }
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        var mipmapped = source.Filter is Rendering.TextureFilter.Trilinear or Rendering.TextureFilter.MipmappedBilinear;
        var texture = mipmapped ? UploadWithMipmaps(source) : UploadLevel0(source);
        if (mipmapped)
        {
            // raylib's bilinear on a mipmapped texture reads the nearest level only (LINEAR_MIPMAP_NEAREST).
            Raylib.SetTextureFilter(texture, source.Filter == Rendering.TextureFilter.Trilinear
                ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, source.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    private static Texture2D UploadLevel0(EngineTexture source)
    {
        fixed (byte* pixels = source.Pixels)
        {
            var image = new Image { Data = pixels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// Uploads every mipmap level, built on the CPU (<see cref="Rendering.MipChain"/>): the driver's own
    /// mipmap generation is the slowest thing of a level's first frame under software GL.
    /// </summary>
    private static Texture2D UploadWithMipmaps(EngineTexture source)
    {
        int w = source.Width, h = source.Height;
        var bytes = Rendering.MipChain.ByteCount(w, h);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            Rendering.MipChain.Build(source.Pixels, w, h, new Span<byte>(chain, bytes));
            var image = new Image { Data = chain, Width = w, Height = h, Mipmaps = Rendering.MipChain.LevelCount(w, h), Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }
}
