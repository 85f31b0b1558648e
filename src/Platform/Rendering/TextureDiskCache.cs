namespace Platform.Rendering;

/// <summary>
/// Painted procedural textures kept as raw RGBA files in the data folder ("cache/textures"), so a start
/// reads them instead of painting them again. The file name carries the texture's name, seed and size
/// and the build of the code that paints it, so any change to that code paints afresh. A missing,
/// short or unwritable file only means painting.
/// </summary>
public static class TextureDiskCache
{
    public const string FolderName = "textures";

    /// <summary>The cache file for a texture painted by <paramref name="painter"/> (its assembly's build id is the version key).</summary>
    public static string PathFor(string name, int seed, int width, int height, Delegate painter)
    {
        var build = painter.Method.Module.ModuleVersionId.ToString("N")[..12];
        return Path.Combine(Application.DataDirectory, "cache", FolderName, $"{name}-{seed}-{width}x{height}-{build}.rgba");
    }

    /// <summary>Fills <paramref name="pixels"/> from the cache; false when there is no complete file.</summary>
    public static bool TryRead(string path, byte[] pixels)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (file.Length != pixels.Length) return false;
            file.ReadExactly(pixels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Stores painted pixels; written aside and renamed, so a reader never sees half a file.</summary>
    public static void Write(string path, byte[] pixels)
    {
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, pixels);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to overwrite.
            }
        }
    }
}
