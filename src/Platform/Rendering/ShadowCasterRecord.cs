using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What a shadow map was last drawn from: the light's volume, the viewer that picked the levels of
/// detail, and each caster's mesh, mesh version and world matrix. While a frame's casters match it (the
/// matrices within <see cref="CasterMotion.Tolerance"/>: a car standing still, a paused game), the map from before still holds and need not be drawn
/// again; anything that moves, turns or changes shape draws it afresh.
/// </summary>
public sealed class ShadowCasterRecord
{
    private Mesh?[] _meshes = new Mesh?[256];
    private int[] _versions = new int[256];
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    private int _count = -1;
    private Vector3 _center;
    private Vector3 _direction;
    private float _radius;
    private Vector3 _viewer;

    /// <summary>True when <paramref name="casters"/> (sorted positions in <paramref name="queue"/>) are what was recorded.</summary>
    // PERF: once a frame over the shadow casters; no allocation.
    public bool Matches(in ShadowVolume volume, Vector3 viewer, RenderQueue queue, List<int> casters)
    {
        if (_count != casters.Count || _center != volume.Center || _direction != volume.Direction || _radius != volume.Radius || _viewer != viewer)
            return false;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var item = ref queue[casters[i]];
            if (!ReferenceEquals(_meshes[i], item.Mesh) || _versions[i] != item.Mesh.Version || CasterMotion.Moved(in _worlds[i], in item.World)) return false;
        }
        return true;
    }

    /// <summary>Makes room for <paramref name="count"/> casters and half as many again, so that recording them later allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_meshes.Length >= count) return;
        var size = Math.Max(count + count / 2, _meshes.Length * 2);
        // Recorded entries go with the old arrays: the next match fails and the map is drawn again.
        _meshes = new Mesh?[size];
        _versions = new int[size];
        _worlds = new Matrix4x4[size];
        _count = -1;
    }

    /// <summary>Remembers the casters a map has just been drawn from.</summary>
    public void Record(in ShadowVolume volume, Vector3 viewer, RenderQueue queue, List<int> casters)
    {
        var n = casters.Count;
        Reserve(n);
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref queue[casters[i]];
            _meshes[i] = item.Mesh;
            _versions[i] = item.Mesh.Version;
            _worlds[i] = item.World;
        }
        // Meshes left over from a longer list are let go.
        if (_count > n) Array.Clear(_meshes, n, _count - n);
        _count = n;
        _center = volume.Center;
        _direction = volume.Direction;
        _radius = volume.Radius;
        _viewer = viewer;
    }

    /// <summary>Forgets the record: the next map is drawn whatever its casters (shadows were off, the map was lost).</summary>
    public void Clear()
    {
        if (_count > 0) Array.Clear(_meshes, 0, _count);
        _count = -1;
    }
}
