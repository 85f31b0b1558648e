using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Trigger volumes. Jitter2 has no sensor flag, so the narrow phase is filtered: any pair with a
/// trigger gets no contact, and overlapping pairs are recorded. Each step's overlaps are diffed
/// against the committed set for enter/exit; removals and disabling raise their exits at once.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    private readonly Dictionary<RigidBodyShape, PhysicsCollider> _triggers = new();
    private readonly INarrowPhaseFilter? _inner;
    private readonly List<PhysicsEvent> _events;
    private readonly object _gate = new();
    private HashSet<(PhysicsCollider Trigger, PhysicsCollider Other)> _inside = new(PairComparer.Instance);
    private HashSet<(PhysicsCollider Trigger, PhysicsCollider Other)> _seen = new(PairComparer.Instance);
    private readonly List<(PhysicsCollider, PhysicsCollider)> _scratch = new();

    /// <summary>Overlap pairs room is made for at load, so the first entries of a level do not grow the sets.</summary>
    public const int InitialPairCapacity = 64;

    public TriggerTracker(INarrowPhaseFilter? inner, List<PhysicsEvent> events)
    {
        _inner = inner;
        _events = events;
        _inside.EnsureCapacity(InitialPairCapacity);
        _seen.EnsureCapacity(InitialPairCapacity);
        _scratch.Capacity = InitialPairCapacity;
    }

    public int InsideCount => _inside.Count;

    public bool IsTriggerShape(RigidBodyShape shape) => _triggers.ContainsKey(shape);

    public void Register(PhysicsCollider collider)
    {
        if (collider.IsTrigger && collider.JShape != null) _triggers[collider.JShape] = collider;
    }

    /// <summary>Room for <paramref name="count"/> more triggers (readied hidden ones, shown mid-level).</summary>
    public void MakeRoom(int count) => _triggers.EnsureCapacity(_triggers.Count + count);

    public void Unregister(PhysicsCollider collider)
    {
        if (collider.JShape != null) _triggers.Remove(collider.JShape);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        bool ta = _triggers.TryGetValue(shapeA, out var a);
        bool tb = _triggers.TryGetValue(shapeB, out var b);
        if (ta || tb)
        {
            if (ta != tb && penetration > 0f)
            {
                var other = ta ? shapeB.RigidBody.Tag as PhysicsBody : shapeA.RigidBody.Tag as PhysicsBody;
                var otherCollider = other?.World.FindCollider(ta ? shapeB : shapeA);
                if (otherCollider != null)
                {
                    lock (_gate) _seen.Add(ta ? (a!, otherCollider) : (b!, otherCollider));
                }
            }
            return false;
        }
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    /// <summary>After a step: raise enter/exit from the difference with the committed set.</summary>
    public void EndStep()
    {
        // PERF: two sets swapped each step, no allocation once they have grown.
        foreach (var pair in _seen)
        {
            if (!_inside.Contains(pair)) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair.Trigger, pair.Other));
        }
        foreach (var pair in _inside)
        {
            if (_seen.Contains(pair)) continue;
            // A pair with no awake body drops out of the narrow phase while still inside: keep it.
            if (BothStill(pair))
            {
                _seen.Add(pair);
                continue;
            }
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.Trigger, pair.Other));
        }
        (_inside, _seen) = (_seen, _inside);
        _seen.Clear();
    }

    /// <summary>A collider is going away (disabled, removed, its body removed): exit every pair it is in.</summary>
    public void Leave(PhysicsCollider collider)
    {
        if (_inside.Count == 0) return;
        _scratch.Clear();
        foreach (var pair in _inside)
        {
            if (pair.Trigger == collider || pair.Other == collider) _scratch.Add(pair);
        }
        foreach (var pair in _scratch)
        {
            _inside.Remove(pair);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.Item1, pair.Item2));
        }
        _scratch.Clear();
    }

    public bool IsInside(PhysicsCollider trigger, PhysicsCollider other) => _inside.Contains((trigger, other));

    private static bool BothStill((PhysicsCollider Trigger, PhysicsCollider Other) pair) =>
        (pair.Trigger.Body.IsStatic || pair.Trigger.Body.IsSleeping) && (pair.Other.Body.IsStatic || pair.Other.Body.IsSleeping);

    /// <summary>
    /// Pairs compare by reference. The default tuple comparer would build the runtime's comparers for
    /// the collider types lazily, at the car's first trigger entry.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(PhysicsCollider Trigger, PhysicsCollider Other)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((PhysicsCollider Trigger, PhysicsCollider Other) x, (PhysicsCollider Trigger, PhysicsCollider Other) y) =>
            ReferenceEquals(x.Trigger, y.Trigger) && ReferenceEquals(x.Other, y.Other);

        public int GetHashCode((PhysicsCollider Trigger, PhysicsCollider Other) pair) =>
            RuntimeHelpers.GetHashCode(pair.Trigger) * 31 + RuntimeHelpers.GetHashCode(pair.Other);
    }
}
