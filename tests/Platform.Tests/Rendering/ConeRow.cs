using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Six cones in a row ahead of the origin, one mesh and material: the shadow tests' casters.</summary>
internal static class ConeRow
{
    public const int Count = 6;

    /// <summary>Builds the row; call it inside <c>SceneRunner.Build</c>.</summary>
    public static List<MeshRenderer> Build()
    {
        var mesh = Meshes.Cone(0.2f, 0.7f);
        var material = new Material("cone", Color.White);
        var list = new List<MeshRenderer>();
        for (var i = 0; i < Count; i++)
        {
            var r = new GameObject("cone" + i) { Transform = { Position = new Vector3(i - 3f, 0f, 5f + i) } }.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            list.Add(r);
        }
        return list;
    }
}
