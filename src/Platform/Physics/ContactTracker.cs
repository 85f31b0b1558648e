using System.Numerics;
using Jitter2.Dynamics;

namespace Platform.Physics;

/// <summary>
/// Contact begin/end between solid colliders. Jitter raises BeginCollide also for predicted
/// (not yet touching) contacts and before the impulse is known, so new arbiters wait here until a
/// step gives them a normal impulse; only then is the begin raised, with that step's total impulse.
/// Resting contacts flicker (speculative contacts break and re-form while settling), so an end is
/// held back for <see cref="EndDelaySteps"/> steps and dropped if the pair touches again.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<PhysicsEvent> _events;
    // Sized at load so the first contacts of a level do not grow them.
    private readonly List<Pending> _pending = new(64);
    // By reference: the default comparer for Jitter's arbiters would be made at the process's first contact.
    private readonly Dictionary<Arbiter, (PhysicsCollider A, PhysicsCollider B)> _touching = new(128, ReferenceEqualityComparer.Instance);
    private readonly List<Arbiter> _scratch = new(64);
    private readonly List<Ending> _ending = new(64);

    /// <summary>Steps a separated pair must stay apart before its contact end is raised.</summary>
    public const int EndDelaySteps = 5;

    private struct Ending
    {
        public PhysicsCollider A;
        public PhysicsCollider B;
        public int StepsLeft;
    }

    private struct Pending
    {
        public Arbiter Arbiter;
        public float Impulse;
    }

    public ContactTracker(PhysicsWorld world, List<PhysicsEvent> events)
    {
        _world = world;
        _events = events;
        OnBegin = Begin;
        OnEnd = End;
    }

    public Action<Arbiter> OnBegin { get; }
    public Action<Arbiter> OnEnd { get; }
    public int TouchingCount => _touching.Count;

    private void Begin(Arbiter arbiter)
    {
        // Raised on both bodies of the pair: keep one entry.
        if (_touching.ContainsKey(arbiter)) return;
        for (int i = 0; i < _pending.Count; i++) if (_pending[i].Arbiter == arbiter) return;
        _pending.Add(new Pending { Arbiter = arbiter });
    }

    private void End(Arbiter arbiter)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Arbiter != arbiter) continue;
            _pending.RemoveAt(i);
            return;
        }
        if (_touching.Remove(arbiter, out var pair))
            _ending.Add(new Ending { A = pair.A, B = pair.B, StepsLeft = EndDelaySteps });
    }

    /// <summary>Contact impulses hold only the last substep: add them up after each one.</summary>
    public void AfterSubstep()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.Impulse += NormalImpulse(p.Arbiter);
            _pending[i] = p;
        }
    }

    public void EndStep()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (!(p.Impulse > 0f))
            {
                _pending[i] = p with { Impulse = 0f };
                continue;
            }
            _pending.RemoveAt(i);
            if (!Resolve(p.Arbiter, out var a, out var b, out var point, out var normal)) continue;
            _touching[p.Arbiter] = (a, b);
            if (!CancelEnding(a, b)) _events.Add(new PhysicsEvent(PhysicsEventKind.ContactBegin, a, b, p.Impulse, point, normal));
        }
        for (int i = _ending.Count - 1; i >= 0; i--)
        {
            var e = _ending[i];
            if (--e.StepsLeft > 0)
            {
                _ending[i] = e;
                continue;
            }
            _ending.RemoveAt(i);
            _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, e.A, e.B));
        }
    }

    private bool CancelEnding(PhysicsCollider a, PhysicsCollider b)
    {
        for (int i = 0; i < _ending.Count; i++)
        {
            var e = _ending[i];
            if (!(e.A == a && e.B == b || e.A == b && e.B == a)) continue;
            _ending.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>A collider is going away: end its contacts now (Jitter does not on removal).</summary>
    public void Leave(PhysicsCollider collider)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (Involves(_pending[i].Arbiter, collider)) _pending.RemoveAt(i);
        }
        for (int i = _ending.Count - 1; i >= 0; i--)
        {
            var e = _ending[i];
            if (e.A != collider && e.B != collider) continue;
            _ending.RemoveAt(i);
            _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, e.A, e.B));
        }
        if (_touching.Count == 0) return;
        _scratch.Clear();
        foreach (var kv in _touching)
        {
            if (kv.Value.A == collider || kv.Value.B == collider) _scratch.Add(kv.Key);
        }
        foreach (var arbiter in _scratch)
        {
            _touching.Remove(arbiter, out var pair);
            _events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnd, pair.A, pair.B));
        }
        _scratch.Clear();
    }

    private bool Involves(Arbiter arbiter, PhysicsCollider collider)
    {
        ref var cd = ref arbiter.Handle.Data;
        return _world.FindColliderById(cd.Key.Key1) == collider || _world.FindColliderById(cd.Key.Key2) == collider;
    }

    private static float NormalImpulse(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        float sum = 0f;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) sum += cd.Contact0.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) sum += cd.Contact1.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) sum += cd.Contact2.Impulse;
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) sum += cd.Contact3.Impulse;
        return sum;
    }

    private bool Resolve(Arbiter arbiter, out PhysicsCollider a, out PhysicsCollider b, out Vector3 point, out Vector3 normal)
    {
        ref var cd = ref arbiter.Handle.Data;
        var c1 = _world.FindColliderById(cd.Key.Key1);
        var c2 = _world.FindColliderById(cd.Key.Key2);
        a = null!;
        b = null!;
        point = default;
        normal = default;
        if (c1 == null || c2 == null) return false;
        // Key order follows shape ids; orient the pair by Jitter's Body1/Body2.
        if (c1.Body.Rb != arbiter.Body1) (c1, c2) = (c2, c1);
        a = c1;
        b = c2;
        ref var contact = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0 && (cd.UsageMask & ContactData.MaskContact0) == 0) contact = ref cd.Contact1;
        else if ((cd.UsageMask & ContactData.MaskContact2) != 0 && (cd.UsageMask & ContactData.MaskContact0) == 0) contact = ref cd.Contact2;
        point = arbiter.Body1.Position.ToN() + contact.RelativePosition1.ToN();
        // Jitter's normal points from body 2 towards body 1; a positive impulse pushes body 1 against it.
        normal = -contact.Normal.ToN();
        return true;
    }
}
