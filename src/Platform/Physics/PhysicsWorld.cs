using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The physics world: bodies, colliders, wheels, ray casts and events. Stepped by the engine at a
/// fixed rate (the accumulator lives there); single-threaded and deterministic. Events collected
/// during steps are delivered by <see cref="DrainEvents"/>, outside the step, so handlers may add
/// and remove bodies freely.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Solver substeps per step; wheels run in every substep (0.02 s step → 10 ms).</summary>
    public const int DefaultSubsteps = 2;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _wheeled = new();
    private readonly List<PhysicsBody> _pendingRemovals = new();
    private readonly Dictionary<RigidBodyShape, PhysicsCollider> _byShape = new();
    private readonly Dictionary<ulong, PhysicsCollider> _byShapeId = new();
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;
    private readonly WheelSolver _wheelSolver;
    private readonly GroundQuery _ground = new();
    private readonly JitterRoom _room = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostOutside;
    private RigidBody? _rayIgnore;
    private bool _rayMovingOnly;
    private float _rayMinDynamicMass;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _stepping;
    // The managed id of the thread whose Jitter scratch is ready (0: none yet).
    private int _warmThread;

    public PhysicsWorld() : this(warmUpThisThread: true)
    {
    }

    private PhysicsWorld(bool warmUpThisThread)
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubsteps,
        };
        _world.Gravity = _gravity.ToJ();
        _triggers = new TriggerTracker(_world.NarrowPhaseFilter, _events);
        _world.NarrowPhaseFilter = _triggers;
        _contacts = new ContactTracker(this, _events);
        _wheelSolver = new WheelSolver(this);
        _rayPre = RayPre;
        _rayPostOutside = RayPostOutside;
        if (warmUpThisThread) WarmUpThread();
        WarmUpSolverPools();
        _room.Prepare(_world);
        _room.PrepareSweeps(_world);
        // The runtime makes a key type's default comparer at its first lookup: the process's first contact.
        _byShapeId.TryGetValue(0, out _);
        _world.PreSubStep += OnPreSubStep;
        _world.PostSubStep += OnPostSubStep;
    }

    /// <summary>
    /// Builds a world, warm-up included, on a worker thread, so a level can be built meanwhile. Jitter
    /// keeps nothing shared between worlds but thread-safe ids and per-thread scratch; the scratch of
    /// the thread that steps the world is readied at its first step.
    /// </summary>
    public static Task<PhysicsWorld> BuildInBackground() => Task.Run(() => new PhysicsWorld(warmUpThisThread: false));

    /// <summary>Readies what Jitter keeps per thread for the calling thread, which from now on steps the world.</summary>
    private void WarmUpThread()
    {
        WarmUpNarrowPhase();
        _warmThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// The first step on a thread other than the one that built the world: besides the penetration
    /// solver's heap, Jitter keeps the island split's search lists and the tree query's stack per thread.
    /// The builder made its own with the world's warm-up; this thread makes them in a small world of its
    /// own (two probes that touch and part, and a ray), so the real world's bodies are not disturbed.
    /// </summary>
    private void WarmUpSteppingThread()
    {
        WarmUpThread();
        using var scratch = new World { SolveMode = SolveMode.Deterministic };
        var left = PairProbe(scratch, JVector.Zero);
        var right = PairProbe(scratch, new JVector(0.15f, 0f, 0f));
        scratch.Step(0.02f, false);
        PartProbes(scratch, left, right);
        right.Position = new JVector(5f, 0f, 0f);
        scratch.Step(0.02f, false);
        scratch.DynamicTree.RayCast(new JVector(-5f, 0f, 0f), JVector.UnitX, null, null, out _, out _, out _);
    }

    /// <summary>Islands that may fall asleep in one step without Jitter growing its list of them (a level's props settle together).</summary>
    public const int WarmUpSleepingIslands = 128;

    /// <summary>Fast bodies whose swept hits Jitter keeps without growing its lists.</summary>
    public const int WarmUpSweptBodies = 8;

    /// <summary>Swept hits each of those bodies has room for (the car sweeping past a cluster of cones and kerbs).</summary>
    public const int WarmUpSweptHits = 9;

    /// <summary>
    /// Jitter grows some of its per-world lists the first time they are needed mid-level: the islands
    /// falling asleep in one step (a level's props settle together about a second in) and the swept hits
    /// of each fast body (the car's first sweep into a trigger). Play both once here, far below anything,
    /// with probe bodies that are removed again, so those frames allocate nothing.
    /// </summary>
    private void WarmUpSolverPools()
    {
        var depth = new JVector(0f, -100_000f, 0f);
        var swept = new List<RigidBody>(WarmUpSweptBodies + WarmUpSweptHits + 2);
        // A row of thin walls across the probes' path: each sweep meets all of them.
        for (var i = 0; i < WarmUpSweptHits; i++)
        {
            var wall = _world.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.AddShape(new BoxShape(400f, 1f, 0.05f), MassInertiaUpdateMode.Preserve);
            wall.Position = depth + new JVector(0f, 0f, 0.3f + i * 0.15f);
            swept.Add(wall);
        }
        for (var i = 0; i < WarmUpSweptBodies; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new SphereShape(0.1f));
            body.Position = depth + new JVector(-190f + i * 6f, 0f, 0f);
            body.EnableCcd = true;
            body.AffectedByGravity = false;
            body.Velocity = new JVector(0f, 0f, 100f);
            swept.Add(body);
        }
        var sleepers = new List<RigidBody>(WarmUpSleepingIslands);
        for (var i = 0; i < WarmUpSleepingIslands; i++)
        {
            var body = _world.CreateRigidBody();
            body.Position = depth + new JVector(0f, -10f - i, 0f);
            body.AffectedByGravity = false;
            body.SetActivationState(false);
            sleepers.Add(body);
        }
        // Two bodies that touch in the first step and are parted after it: the island split makes the
        // search lists Jitter keeps per thread (else: the first cone knocked free of the car).
        var left = PairProbe(_world, depth + new JVector(0f, 0f, -5f));
        var right = PairProbe(_world, depth + new JVector(0.15f, 0f, -5f));
        swept.Add(left);
        swept.Add(right);
        WarmUpArbiterPool(left, right);
        // The sweeps need one step; new islands count as awake for their first, the second puts the sleepers to sleep at once.
        _world.Step(0.02f, false);
        PartProbes(_world, left, right);
        _world.Step(0.02f, false);
        for (var i = swept.Count - 1; i >= 0; i--) _world.Remove(swept[i]);
        for (var i = sleepers.Count - 1; i >= 0; i--) _world.Remove(sleepers[i]);
    }

    /// <summary>Contact pairs Jitter can start without making new ones (the car ploughing into a row of cones).</summary>
    public const int WarmUpArbiters = 64;

    /// <summary>
    /// Jitter makes a pair's contact record the first time the pair touches, from a pool that starts
    /// empty, and files it in one of a few tables that start empty as well. Make and drop a batch of
    /// them here under ids no shape has, so the first knocks take them from the pool.
    /// </summary>
    private void WarmUpArbiterPool(RigidBody a, RigidBody b)
    {
        var made = new Arbiter[WarmUpArbiters];
        for (var i = 0; i < WarmUpArbiters; i++) _world.GetOrCreateArbiter(ulong.MaxValue - WarmUpArbiters - 1, ulong.MaxValue - (ulong)i, a, b, out made[i]);
        for (var i = 0; i < WarmUpArbiters; i++) _world.Remove(made[i]);
    }

    /// <summary>Ends the contact of two probes that touched, so the next step splits their island.</summary>
    private static void PartProbes(World world, RigidBody a, RigidBody b)
    {
        ulong idA = a.Shapes[0].ShapeId, idB = b.Shapes[0].ShapeId;
        if (world.GetArbiter(Math.Min(idA, idB), Math.Max(idA, idB), out var touching)) world.Remove(touching);
    }

    /// <summary>A small weightless sphere: the warm-ups' probe bodies.</summary>
    private static RigidBody PairProbe(World world, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new SphereShape(0.1f));
        body.Position = position;
        body.AffectedByGravity = false;
        return body;
    }

    /// <summary>
    /// Jitter's penetration solver builds its working heap (about 36 KB, once per thread) at the first
    /// deep overlap, which is a car entering a trigger. Touch it here, at load, so that frame allocates nothing.
    /// </summary>
    private static void WarmUpNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.2f, 0.05f);
        NarrowPhase.MprEpa(a, b, orientation, offset, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, orientation, offset, out _, out _, out _, out _);
        // The contact manifold's table of directions is made at its first use: the first knock of the process.
        var manifold = default(CollisionManifold);
        var zero = JVector.Zero;
        manifold.BuildManifold(a, b, orientation, orientation, zero, offset, zero, offset, JVector.UnitY);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = value.ToJ(); }
    }

    /// <summary>Solver substeps per <see cref="Step"/> (1–8). More is smoother for wheels, and costs more.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 8);
    }

    /// <summary>Bodies resting for a while fall asleep and cost nothing until touched or changed.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;
    public PhysicsBody GetBody(int index) => _bodies[index];

    /// <summary>Events waiting for <see cref="DrainEvents"/>.</summary>
    public int PendingEventCount => _events.Count;

    public PhysicsBody CreateBody(Vector3 position, Quaternion rotation) => Create(position, rotation, false);

    public PhysicsBody CreateBody(Vector3 position) => Create(position, Quaternion.Identity, false);

    public PhysicsBody CreateStaticBody(Vector3 position, Quaternion rotation) => Create(position, rotation, true);

    public PhysicsBody CreateStaticBody(Vector3 position) => Create(position, Quaternion.Identity, true);

    /// <summary>Removes a body; its trigger overlaps and contacts end (events raised). Safe from event handlers.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.IsRemoved || body.World != this) return;
        if (_stepping)
        {
            if (!_pendingRemovals.Contains(body)) _pendingRemovals.Add(body);
            return;
        }
        foreach (var c in body.Colliders)
        {
            if (!c.IsAttached) continue;
            OnColliderLeaving(c);
            UnregisterCollider(c);
        }
        body.Rb.BeginCollide -= _contacts.OnBegin;
        body.Rb.EndCollide -= _contacts.OnEnd;
        if (body.WheelCount > 0) UnregisterWheeledBody(body);
        body.IsRemoved = true;
        _bodies.Remove(body);
        _world.Remove(body.Rb);
    }

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the engine's fixed step).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        // PERF: one compare. A world built on one thread and stepped on another (the level is built off
        // the frame thread) readies the stepping thread's scratch at its first step.
        if (Environment.CurrentManagedThreadId != _warmThread) WarmUpSteppingThread();
        _stepping = true;
        try
        {
            // PERF: plain loops over lists; nothing here allocates in the steady state.
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.IsStatic) continue;
                b.BeginKinematicStep(dt);
                if (b.IsKinematic) continue;
                b.ApplyAccumulatedForces(dt);
                if (b.Rb.IsActive) b.ApplyDrag(dt);
            }
            _wheelSolver.BeginStep();
            _world.Step(dt, false);
            _room.PrepareSweeps(_world);
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].EndKinematicStep();
            _triggers.EndStep();
            _contacts.EndStep();
        }
        finally
        {
            _stepping = false;
        }
        if (_pendingRemovals.Count > 0)
        {
            for (int i = 0; i < _pendingRemovals.Count; i++) RemoveBody(_pendingRemovals[i]);
            _pendingRemovals.Clear();
        }
    }

    /// <summary>Hands every collected event to <paramref name="handler"/> in order, then forgets them.
    /// Events raised by the handler itself (removing a body inside a trigger) are delivered in the same call.</summary>
    public void DrainEvents(IPhysicsEventHandler handler)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter: handler.OnTriggerEnter(e.A, e.B); break;
                case PhysicsEventKind.TriggerExit: handler.OnTriggerExit(e.A, e.B); break;
                case PhysicsEventKind.ContactBegin:
                    var info = new ContactInfo(e.A, e.B, e.Impulse, e.Point, e.Normal);
                    handler.OnContactBegin(in info);
                    break;
                default: handler.OnContactEnd(e.A, e.B); break;
            }
        }
        _events.Clear();
    }

    /// <summary>Drops collected events without delivering them.</summary>
    public void ClearEvents() => _events.Clear();

    /// <summary>True while <paramref name="other"/> overlaps the trigger <paramref name="trigger"/>.</summary>
    public bool IsInsideTrigger(PhysicsCollider trigger, PhysicsCollider other) => _triggers.IsInside(trigger, other);

    /// <summary>
    /// Nearest solid collider along the ray. Triggers, disabled colliders, the <paramref name="ignore"/>
    /// body and colliders the ray starts inside are skipped. <paramref name="direction"/> need not be unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore = null) =>
        RaycastInternal(origin, direction, maxDistance, ignore, false, out hit);

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, PhysicsBody? ignore,
        bool acceptInside, out RaycastHit hit, float minDynamicMass = 0f)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(maxDistance) && !float.IsPositiveInfinity(maxDistance)) return false;
        var dir = (direction / len).ToJ();
        _rayIgnore = ignore?.Rb;
        _rayMinDynamicMass = minDynamicMass;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir, _rayPre, acceptInside ? null : _rayPostOutside, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, acceptInside ? null : _rayPostOutside,
                out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var collider)) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir.ToN() * lambda;
        hit.Normal = normal.ToN();
        hit.Collider = collider;
        return true;
    }

    /// <summary>
    /// A wheel's ray: static ground first (<see cref="GroundQuery"/>), then bodies that move, up to the
    /// nearest static hit. Rays starting inside a shape hit it at 0 with no normal. Same result as
    /// <see cref="RaycastInternal"/> with the ray accepted inside.
    /// </summary>
    // PERF: four of these per car per substep.
    internal bool GroundCast(Vector3 origin, Vector3 unitDirection, float maxDistance, PhysicsBody ignore, float minDynamicMass, out RaycastHit hit)
    {
        hit = default;
        var o = origin.ToJ();
        var dir = unitDirection.ToJ();
        var found = _ground.CastStatic(o, dir, maxDistance, ignore.Rb, out var shape, out var normal, out var lambda);
        _rayIgnore = ignore.Rb;
        _rayMinDynamicMass = minDynamicMass;
        _rayMovingOnly = true;
        var moving = _world.DynamicTree.RayCast(o, dir, found ? lambda : maxDistance, _rayPre, null, out var proxy, out var movingNormal, out var movingLambda);
        _rayMovingOnly = false;
        _rayIgnore = null;
        if (moving && (!found || movingLambda < lambda) && proxy is RigidBodyShape movingShape)
        {
            found = true;
            shape = movingShape;
            normal = movingNormal;
            lambda = movingLambda;
        }
        if (!found || shape == null || !_byShape.TryGetValue(shape, out var collider)) return false;
        hit.Distance = lambda;
        hit.Point = origin + unitDirection * lambda;
        hit.Normal = normal.ToN();
        hit.Collider = collider;
        return true;
    }

    public void Dispose()
    {
        _world.PreSubStep -= OnPreSubStep;
        _world.PostSubStep -= OnPostSubStep;
        _world.Dispose();
    }

    internal World JitterWorld => _world;

    internal PhysicsCollider? FindCollider(RigidBodyShape shape) => _byShape.TryGetValue(shape, out var c) ? c : null;

    internal PhysicsCollider? FindColliderById(ulong shapeId) => _byShapeId.TryGetValue(shapeId, out var c) ? c : null;

    internal void RegisterCollider(PhysicsCollider collider)
    {
        var shape = collider.JShape!;
        _byShape[shape] = collider;
        _byShapeId[shape.ShapeId] = collider;
        _triggers.Register(collider);
        _ground.Add(collider);
    }

    /// <summary>
    /// Room in the collider tables for <paramref name="count"/> colliders readied while hidden: they join
    /// the tables when shown (a slot revealed behind a barrier), which must not grow them then.
    /// </summary>
    internal void MakeRoomForColliders(int count)
    {
        _byShape.EnsureCapacity(_byShape.Count + count);
        _byShapeId.EnsureCapacity(_byShapeId.Count + count);
        _triggers.MakeRoom(count);
        _ground.MakeRoom(count);
    }

    internal void UnregisterCollider(PhysicsCollider collider)
    {
        var shape = collider.JShape;
        if (shape == null) return;
        _byShape.Remove(shape);
        _byShapeId.Remove(shape.ShapeId);
        _triggers.Unregister(collider);
        _ground.Remove(collider);
    }

    /// <summary>Ends the trigger overlaps and contacts of a collider that is being disabled or removed.</summary>
    internal void OnColliderLeaving(PhysicsCollider collider)
    {
        _triggers.Leave(collider);
        _contacts.Leave(collider);
    }

    internal void OnColliderTriggerChanged(PhysicsCollider collider)
    {
        if (!collider.IsAttached) return;
        _triggers.Unregister(collider);
        _triggers.Register(collider);
        _ground.Remove(collider);
        _ground.Add(collider);
        // Drop contacts cached from before the change so the pair is re-filtered.
        collider.Body.Rb.ClearContactCache();
        collider.Body.WakeUp();
    }

    internal void RegisterWheeledBody(PhysicsBody body)
    {
        if (!_wheeled.Contains(body)) _wheeled.Add(body);
    }

    internal void UnregisterWheeledBody(PhysicsBody body) => _wheeled.Remove(body);

    internal List<PhysicsBody> WheeledBodies => _wheeled;

    private PhysicsBody Create(Vector3 position, Quaternion rotation, bool isStatic)
    {
        var rb = _world.CreateRigidBody();
        var body = new PhysicsBody(this, rb, isStatic);
        _room.Prepare(rb, isStatic);
        rb.Orientation = Quaternion.Normalize(rotation).ToJ();
        rb.Position = position.ToJ();
        rb.BeginCollide += _contacts.OnBegin;
        rb.EndCollide += _contacts.OnEnd;
        _bodies.Add(body);
        return body;
    }

    private void OnPreSubStep(TimeStep ts) => _wheelSolver.Substep(ts.SubstepDt);

    private void OnPostSubStep(TimeStep ts) => _contacts.AfterSubstep();

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != _rayIgnore && !(_rayMovingOnly && s.RigidBody.MotionType == MotionType.Static)
        && !_triggers.IsTriggerShape(s)
        && (_rayMinDynamicMass <= 0f || s.RigidBody.MotionType != MotionType.Dynamic || s.RigidBody.Mass >= _rayMinDynamicMass);

    // A ray starting inside a shape reports lambda 0 and no normal: skip that shape.
    private static bool RayPostOutside(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f);
}
