using Platform.Collections;

namespace Platform.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    // Room for a large level, so enabling objects mid-level does not grow it.
    private static readonly List<MeshRenderer> _all = new(2048);

    public Mesh? Mesh { get; set; }

    /// <summary>The enabled renderers of active objects; the backend draws these.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => _all;

    public override Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => ByReference.Remove(_all, this);
}
