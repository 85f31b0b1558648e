/*
 * Turns meshes into scene objects for the model builders. A builder typically makes a Root for
 * placement, gets its mesh from Cached under a name made by Key, and hangs it below the root with
 * Part. The cache is static and keeps its entries, so a mesh is shared by every object built from
 * the same key.
 */
using Platform.Rendering;

/// <summary>Helpers shared by the model builders: child objects with a renderer, and a mesh cache.</summary>
internal static class ModelParts
{
    private static readonly Dictionary<string, Mesh> _meshes = new();

    /// <summary>One mesh per key, built on first use, so equal props share their GPU copy.</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        // The build runs only on a miss, so the key must cover each input that shapes the mesh;
        // otherwise the first variant is returned for the others.
        if (!_meshes.TryGetValue(key, out var mesh)) _meshes[key] = mesh = build();
        return mesh;
    }

    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, bool castShadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return go;
    }

    /// <summary>
    /// Position and yaw are relative to the parent; yaw is in degrees about Y.
    /// </summary>
    public static GameObject Root(string name, Transform? parent, Vector3 position, float yaw)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>
    /// Sizes are rounded to three decimals, so 1.2301 and 1.2304 share a mesh. Unused sizes stay as
    /// zeros: a cone of 0.72 gives "cone:0.72:0:0".
    /// </summary>
    public static string Key(string kind, float a, float b = 0, float c = 0) =>
        kind + ":" + a.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ":" +
        b.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ":" + c.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static readonly Color Rubber = new(0.09f, 0.09f, 0.1f);
    public static readonly Color Rim = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Glass = new(0.2f, 0.27f, 0.35f);
    public static readonly Color Chrome = new(0.7f, 0.72f, 0.75f);
    public static readonly Color DarkTrim = new(0.16f, 0.16f, 0.18f);
    public static readonly Color Orange = new(1f, 0.42f, 0.08f);
    public static readonly Color White = new(0.96f, 0.96f, 0.96f);
}
