using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What the mesh renderers draw this frame, gathered once and sorted so that equal draws (same material,
/// mesh, colour and shadow receiving) sit next to each other: a backend draws each such run as one
/// batch with one set of uniforms, and culls per camera with <see cref="Cull(in Frustum, List{int})"/>.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>More distinct materials or meshes than this and the ids start over (a long session's churn).</summary>
    private const int MaxIds = 1 << 14;

    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private Entry[] _items = new Entry[256];
    private ulong[] _keys = new ulong[256];
    private int[] _order = new int[256];
    private int _count;
    private uint[] _depthKeys = new uint[256];
    private int[] _depthOrder = new int[256];
    private ulong[] _runKeys = new ulong[256];
    private int[] _runLengths = new int[256];

    /// <summary>One renderer's draw: its world matrix and box, taken once per frame.</summary>
    public struct Entry
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public Color Color;
        public Matrix4x4 World;
        public Bounds Bounds;
    }

    public int Count => _count;

    /// <summary>The draw at position <paramref name="sorted"/> of the sorted order.</summary>
    public ref readonly Entry this[int sorted] => ref _items[_order[sorted]];

    /// <summary>True when two sorted positions draw alike and can share one batch.</summary>
    public bool SameBatch(int a, int b) => _keys[a] == _keys[b] && ReferenceEquals(this[a].Mesh, this[b].Mesh) && ReferenceEquals(this[a].Material, this[b].Material);

    /// <summary>True when two sorted positions draw the same mesh (enough for a depth-only pass).</summary>
    public bool SameMesh(int a, int b) => ReferenceEquals(this[a].Mesh, this[b].Mesh);

    // PERF: runs once a frame over every enabled renderer; grows only when a level has more of them.
    public void Collect(IReadOnlyList<MeshRenderer> renderers)
    {
        _count = 0;
        if (_ids.Count > MaxIds) _ids.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh == null || material == null) continue;
            if (_count == _items.Length) Grow();
            ref var item = ref _items[_count];
            item.Renderer = r;
            item.Mesh = mesh;
            item.Material = material;
            item.Color = r.EffectiveColor;
            item.World = r.Transform.LocalToWorldMatrix;
            item.Bounds = Renderer.TransformBounds(mesh.Bounds, item.World);
            _keys[_count] = Key(material, mesh, item.Color, r.ReceiveShadows);
            _order[_count] = _count;
            _count++;
        }
        Array.Sort(_keys, _order, 0, _count);
    }

    /// <summary>Fills <paramref name="visible"/> with the sorted positions whose boxes the frustum touches.</summary>
    public void Cull(in Frustum frustum, List<int> visible)
    {
        visible.Clear();
        for (var i = 0; i < _count; i++)
            if (frustum.Intersects(in _items[_order[i]].Bounds)) visible.Add(i);
    }

    /// <summary>
    /// Fills <paramref name="casters"/> with the sorted positions of shadow casters that reach the volume
    /// and look at least <paramref name="minSize"/> big (box diagonal over distance) from <paramref name="viewer"/>.
    /// </summary>
    public void Cull(in ShadowVolume volume, Vector3 viewer, float minSize, List<int> casters)
    {
        casters.Clear();
        var min2 = minSize * minSize;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var item = ref _items[_order[i]];
            if (!item.Renderer.CastShadows || item.Material.Emission >= 1f) continue;
            var size2 = item.Bounds.Size.LengthSquared();
            if (size2 < min2 * Vector3.DistanceSquared(item.Bounds.Center, viewer)) continue;
            if (volume.Casts(in item.Bounds)) casters.Add(i);
        }
    }

    /// <summary>
    /// Reorders culled positions so that software GL's early depth test rejects hidden pixels before
    /// they are shaded: batches (runs of equal draws) stay whole and go out nearest first, each drawing
    /// its objects nearest first; ground-like surfaces below the eye (flat boxes: roads, grass, paint)
    /// go after everything that stands on them, the highest first. Nearness is the box's nearest
    /// point along the view direction, so large boxes that reach the camera (a city block, a long wall)
    /// count as near and are drawn early as the occluders they are.
    /// </summary>
    // PERF: once per camera per frame; sorts in kept arrays, no allocation.
    public void OrderFrontToBack(List<int> visible, Vector3 eye, Vector3 forward)
    {
        var n = visible.Count;
        if (n < 2) return;
        if (_depthKeys.Length < n)
        {
            var size = Math.Max(n, _depthKeys.Length * 2);
            _depthKeys = new uint[size];
            _depthOrder = new int[size];
            _runKeys = new ulong[size];
            _runLengths = new int[size];
        }
        var runs = 0;
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            while (end < n && SameBatch(visible[start], visible[end])) end++;
            var nearest = float.MaxValue;
            var ground = true;
            var lowestTopGap = float.MaxValue;
            for (var i = start; i < end; i++)
            {
                ref readonly var box = ref this[visible[i]].Bounds;
                var depth = NearestDepth(in box, eye, forward);
                nearest = MathF.Min(nearest, depth);
                _depthKeys[i] = DepthBits(depth);
                _depthOrder[i] = visible[i];
                var size = box.Size;
                var gap = eye.Y - box.Max.Y;
                ground &= size.Y <= GroundFlatness * MathF.Max(size.X, size.Z) && gap > 0f;
                lowestTopGap = MathF.Min(lowestTopGap, gap);
            }
            if (end - start > 1) Array.Sort(_depthKeys, _depthOrder, start, end - start);
            var runDepth = ground ? DepthBits(lowestTopGap) : DepthBits(nearest);
            _runKeys[runs++] = (ground ? 1UL << 63 : 0UL) | (ulong)runDepth << 32 | (uint)start;
            _runLengths[start] = end - start;
            start = end;
        }
        Array.Sort(_runKeys, 0, runs);
        visible.Clear();
        for (var r = 0; r < runs; r++)
        {
            var start = (int)(uint)_runKeys[r];
            var end = start + _runLengths[start];
            for (var i = start; i < end; i++) visible.Add(_depthOrder[i]);
        }
    }

    /// <summary>A box counts as ground when its height is at most this share of its width or length.</summary>
    public const float GroundFlatness = 0.02f;

    private static float NearestDepth(in Bounds box, Vector3 eye, Vector3 forward)
    {
        var e = box.Extents;
        var reach = MathF.Abs(forward.X) * e.X + MathF.Abs(forward.Y) * e.Y + MathF.Abs(forward.Z) * e.Z;
        return Vector3.Dot(box.Center - eye, forward) - reach;
    }

    // Non-negative floats order as their bit patterns; anything nearer than the eye counts as 0.
    private static uint DepthBits(float depth) => depth > 0f ? BitConverter.SingleToUInt32Bits(depth) : 0u;

    /// <summary>Lets go of the renderers of the last frame (scene change).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _ids.Clear();
    }

    private ulong Key(Material material, Mesh mesh, Color color, bool receiveShadows)
    {
        // material (14 bits) | receives shadows (1) | mesh (14) | colour as RGBA8 (32)
        var m = (ulong)Id(material);
        var g = (ulong)Id(mesh);
        return m << 47 | (receiveShadows ? 1UL : 0UL) << 46 | g << 32 | Pack(color);
    }

    private int Id(object o)
    {
        if (_ids.TryGetValue(o, out var id)) return id;
        id = _ids.Count & (MaxIds - 1);
        _ids[o] = id;
        return id;
    }

    private static uint Pack(Color c) =>
        (uint)(Mathf.Clamp01(c.R) * 255) << 24 | (uint)(Mathf.Clamp01(c.G) * 255) << 16 | (uint)(Mathf.Clamp01(c.B) * 255) << 8 | (uint)(Mathf.Clamp01(c.A) * 255);

    private void Grow()
    {
        var size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
