/*
 * Checks that painted textures are kept on disk and reused, by pointing Application.DataDirectory
 * at a temporary folder and counting how often the shading function runs. The directory is static
 * state, so the constructor redirects it and Dispose puts it back.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class TextureDiskCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-texcache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the old directory
    /// before it is replaced.
    /// </summary>
    private readonly string _previous = Application.DataDirectory;

    public TextureDiskCacheTests() => Application.DataDirectory = _dir;

    public void Dispose()
    {
        Application.DataDirectory = _previous;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_painted_texture_is_read_back_from_the_data_folder_and_a_damaged_copy_is_painted_again()
    {
        var calls = 0;
        Color Shade(float x, float y, ProceduralTextures.Noise n)
        {
            calls++;
            return new Color(x, y, n.White(x, y), 1f);
        }

        var first = ProceduralTextures.Make("Probe", 5, Shade, 16).Pixels;
        Assert.Equal(16 * 16, calls);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "cache", TextureDiskCache.FolderName)));

        var second = ProceduralTextures.Make("Probe", 5, Shade, 16).Pixels;
        // The count is still 256, one call per pixel of the first painting, so the second texture
        // came from the file.
        Assert.Equal(16 * 16, calls);
        Assert.Equal(first, second);

        // Ten bytes cannot hold the image, so the cache must reject the file, paint again and
        // write a full copy over it.
        File.WriteAllBytes(file, new byte[10]);
        var third = ProceduralTextures.Make("Probe", 5, Shade, 16).Pixels;
        Assert.Equal(2 * 16 * 16, calls);
        Assert.Equal(first, third);
        Assert.Equal(first.Length, new FileInfo(file).Length);
    }
}
