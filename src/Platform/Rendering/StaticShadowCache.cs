using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Keeps the shadows of what stands still in a map of their own, drawn again only when that map goes
/// out of date, so a moving frame draws just the casters that move (the car, a knocked cone) over a
/// copy of it. The map covers the camera's shadowed sphere plus <see cref="Margin"/> metres all round and
/// stays put while the sphere's centre is within the margin of where it was placed, so driving and
/// turning move it only now and then (in whole texels, like the per-frame volume).
/// A caster joins the still map once it has kept its mesh and world matrix (within <see cref="CasterMotion.Tolerance"/>) for
/// <see cref="SettleFrames"/> frames; the still map is drawn afresh when the volume moves, the light
/// turns, a caster in it moves, changes shape or is gone (disabled, destroyed, no longer casting),
/// or, at most every <see cref="SettleFrames"/> frames, when moving casters have come to rest.
/// </summary>
public sealed class StaticShadowCache
{
    /// <summary>Default for <see cref="Margin"/>: a fraction of the usual 39 m radius, so the map's texels grow by about a tenth.</summary>
    public const float DefaultMargin = 4f;

    /// <summary>Default for <see cref="SettleFrames"/>: half a second at 60 Hz.</summary>
    public const int DefaultSettleFrames = 30;

    private readonly Dictionary<MeshRenderer, int> _slots = new(ReferenceEqualityComparer.Instance);
    private Mesh?[] _meshes = new Mesh?[256];
    private int[] _versions = new int[256];
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    private int[] _still = new int[256];
    private bool[] _inMap = new bool[256];
    private int _inMapCount;
    private int _frame;
    private int _lastRedraw;
    private bool _placed;
    private bool _mapDrawn;
    private bool _volumeMoved;
    private Vector3 _placedAt;
    private Vector3 _direction;
    private int[] _casterSlots = new int[256];

    /// <summary>Metres the covered sphere's centre may move before the map is placed again.</summary>
    public float Margin { get; set; } = DefaultMargin;

    /// <summary>Frames a caster must keep still before it is drawn into the still map.</summary>
    public int SettleFrames { get; set; } = DefaultSettleFrames;

    /// <summary>The map's volume: both the still map and the per-frame map cover it.</summary>
    public ShadowVolume Volume { get; private set; }

    /// <summary>
    /// Where the camera stood when the volume was placed: the shadow pass picks levels of detail and
    /// leaves out small casters as seen from here, so that a moving camera changes neither.
    /// </summary>
    public Vector3 Viewer { get; private set; }

    /// <summary>Places the volume for this frame around the sphere of <paramref name="radius"/> at <paramref name="centre"/>; true when it moved.</summary>
    // PERF: once a frame; no allocation.
    public bool Place(Vector3 lightDirection, Vector3 centre, float radius, Vector3 viewer, int mapSize)
    {
        var wanted = MathF.Ceiling(radius + Margin);
        if (_placed && _direction == lightDirection && Volume.Radius == wanted && Vector3.DistanceSquared(centre, _placedAt) <= Margin * Margin)
            return false;
        Volume = new ShadowVolume(lightDirection, centre, wanted, mapSize);
        _direction = lightDirection;
        _placedAt = centre;
        Viewer = viewer;
        _placed = true;
        _volumeMoved = true;
        return true;
    }

    /// <summary>
    /// Sorts this frame's <paramref name="casters"/> (sorted positions in <paramref name="queue"/>, culled
    /// against <see cref="Volume"/>). Returns true when the still map must be drawn again: it is then
    /// drawn from <paramref name="still"/>. <paramref name="moving"/> gets the casters the still map
    /// lacks, to draw over its copy.
    /// </summary>
    // PERF: once a frame over the shadow casters; grows only with the level's renderers.
    public bool Sort(RenderQueue queue, List<int> casters, List<int> still, List<int> moving)
    {
        _frame++;
        still.Clear();
        moving.Clear();
        // Renderers of levels played before pile up: start afresh (the still map is drawn again once they settle).
        if (_slots.Count > 2 * queue.Count + 512) Clear();
        // Casters are some of the queue's renderers: room for all of them, so a volume that takes in more allocates nothing.
        if (_casterSlots.Length < queue.Count) _casterSlots = new int[queue.Count + queue.Count / 2];
        // Room for every renderer of the frame and then some, so casters coming into the volume and
        // renderers enabled later allocate nothing.
        if (_meshes.Length < queue.Count)
        {
            GrowTo(queue.Count + queue.Count / 2);
            _slots.EnsureCapacity(queue.Count + queue.Count / 2);
        }
        var redraw = !_mapDrawn || _volumeMoved;
        var settled = false;
        var inMapSeen = 0;
        for (var k = 0; k < casters.Count; k++)
        {
            ref readonly var item = ref queue[casters[k]];
            var slot = SlotOf(item.Renderer, out var added);
            _casterSlots[k] = slot;
            var moved = added || !ReferenceEquals(_meshes[slot], item.Mesh) || _versions[slot] != item.Mesh.Version || CasterMotion.Moved(in _worlds[slot], in item.World);
            if (moved)
            {
                _meshes[slot] = item.Mesh;
                _versions[slot] = item.Mesh.Version;
                _worlds[slot] = item.World;
                _still[slot] = 0;
            }
            else if (_still[slot] < int.MaxValue)
            {
                _still[slot]++;
            }
            if (_inMap[slot]) { if (!moved) inMapSeen++; }
            else if (_still[slot] >= SettleFrames) settled = true;
        }
        // A caster drawn into the map moved or is gone: its shadow would stay behind.
        if (inMapSeen != _inMapCount) redraw = true;
        if (settled && _frame - _lastRedraw >= SettleFrames) redraw = true;

        if (redraw)
        {
            _inMapCount = 0;
            foreach (var slot in _slots.Values) _inMap[slot] = false;
            for (var k = 0; k < casters.Count; k++)
            {
                var slot = _casterSlots[k];
                if (_still[slot] < SettleFrames) continue;
                _inMap[slot] = true;
                _inMapCount++;
            }
            _lastRedraw = _frame;
            _mapDrawn = true;
            _volumeMoved = false;
        }
        for (var k = 0; k < casters.Count; k++)
        {
            if (!_inMap[_casterSlots[k]]) moving.Add(casters[k]);
            else if (redraw) still.Add(casters[k]);
        }
        return redraw;
    }

    /// <summary>Forgets everything (shadows were off, the map was lost, the scene changed): the next frame draws the still map afresh.</summary>
    public void Clear()
    {
        _slots.Clear();
        Array.Clear(_meshes);
        Array.Clear(_inMap);
        _inMapCount = 0;
        _placed = false;
        _mapDrawn = false;
    }

    private void GrowTo(int size)
    {
        Array.Resize(ref _meshes, size);
        Array.Resize(ref _versions, size);
        Array.Resize(ref _worlds, size);
        Array.Resize(ref _still, size);
        Array.Resize(ref _inMap, size);
    }

    private int SlotOf(MeshRenderer renderer, out bool added)
    {
        if (_slots.TryGetValue(renderer, out var slot))
        {
            added = false;
            return slot;
        }
        slot = _slots.Count;
        if (slot == _meshes.Length) GrowTo(slot * 2);
        _slots.Add(renderer, slot);
        _inMap[slot] = false;
        _still[slot] = 0;
        added = true;
        return slot;
    }
}
