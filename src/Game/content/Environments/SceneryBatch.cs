using Platform.Rendering;

/// <summary>
/// Collects the scenery of one surroundings into as few vertex-coloured meshes as fit (a new one
/// starts before the 16-bit index limit), so a whole city block is a handful of draw calls.
/// </summary>
internal sealed class SceneryBatch
{
    private const int VerticesPerMesh = 60000;
    private readonly List<MeshBuilder> _builders = new() { new MeshBuilder() };
    private XorShift32 _rng;

    public SceneryBatch(uint seed) => _rng = new XorShift32(seed);

    /// <summary>The builder to add to; starts a fresh one when the current is nearly full.</summary>
    public MeshBuilder B
    {
        get
        {
            var current = _builders[^1];
            if (current.VertexCount < VerticesPerMesh) return current;
            var next = new MeshBuilder();
            _builders.Add(next);
            return next;
        }
    }

    /// <summary>A steady random number in 0..1 (the same scenery every run).</summary>
    public float Next() => _rng.NextFloat();

    public float Range(float min, float max) => min + (max - min) * Next();

    public Color Pick(Color[] colors) => colors[(int)(Next() * colors.Length) % colors.Length];

    /// <summary>Another mesh placed at a point, turned about Y and scaled per axis.</summary>
    public void Add(Mesh mesh, Vector3 at, Vector3 scale, float yaw, Color tint) =>
        B.Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(at), tint);

    /// <summary>One renderer per collected mesh under <paramref name="parent"/>; scenery casts no shadows.</summary>
    public void Finish(Transform parent, string name)
    {
        for (var i = 0; i < _builders.Count; i++)
        {
            if (_builders[i].VertexCount == 0) continue;
            var go = new GameObject(name + i, parent);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = _builders[i].ToMesh(name);
            renderer.Material = GameMaterials.VertexColored;
            renderer.CastShadows = false;
        }
    }
}
