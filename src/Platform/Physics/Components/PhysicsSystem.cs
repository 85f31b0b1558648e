using System.Numerics;
using Platform.Collections;

namespace Platform.Physics;

/// <summary>
/// Binds the physics world to scene objects. Each fixed step: bodies whose transforms were moved by
/// game code follow them, the world steps, dynamic bodies write their pose back to their transforms,
/// then trigger and contact notifications go to the behaviours of both objects.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IPhysicsEventHandler
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<WheelCollider> _scratchWheels = new();
    // Colliders built for objects that have never been shown: a behaviour never woken gets no OnDestroy,
    // so what they keep is let go here once they are destroyed unshown.
    private readonly List<Collider> _prepared = new();
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();

    private PhysicsWorld? _world;
    private Task<PhysicsWorld>? _building;
    private bool _shutDown;

    public PhysicsSystem()
    {
        _world = new PhysicsWorld();
    }

    /// <summary>
    /// A system whose world is still being built elsewhere (<see cref="PhysicsWorld.BuildInBackground"/>);
    /// the first use waits for it. A build that failed is logged and the world is built here instead.
    /// </summary>
    public PhysicsSystem(Task<PhysicsWorld> building)
    {
        _building = building;
    }

    public PhysicsWorld World => _world ?? TakeOverBuiltWorld();

    /// <summary>Runs the world step after the fixed updates of every fixed step.</summary>
    public override int Order => -100;

    public int BodyCount => _bodies.Count;

    public override void FixedStep(float dt)
    {
        // Nothing has used the world yet (a menu): no need to wait for a world still being built.
        if (_world == null) return;
        FollowMovedTransforms();
        World.Step(dt);
        WriteBackPoses();
        World.DrainEvents(this);
    }

    public override void EndOfFrame() => ReleaseDestroyedUnshown();

    /// <summary>Lets go of the world (waiting for its build if it was never used); a second call does nothing.</summary>
    public override void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (_world == null && _building != null && !TryTakeBuilt(out _world)) return;
        _world?.Dispose();
    }

    private PhysicsWorld TakeOverBuiltWorld()
    {
        if (!TryTakeBuilt(out var world)) world = new PhysicsWorld();
        _world = world;
        return world;
    }

    private bool TryTakeBuilt([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PhysicsWorld? world)
    {
        var building = _building!;
        _building = null;
        try
        {
            world = building.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("The physics world could not be prepared ahead ({0}); building it now", e.Message);
            world = null;
            return false;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, Rigidbody? ignore)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        if (!World.Raycast(origin, Vector3.Normalize(direction), maxDistance, out var native, ignore?.Body)) return false;
        hit.Point = native.Point;
        hit.Normal = native.Normal;
        hit.Distance = native.Distance;
        hit.Collider = native.Collider?.UserData as Collider;
        return true;
    }

    // ---- registration, driven by the components' OnEnable/OnDisable ----

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var body = World.CreateBody(t.Position, t.Rotation);
        body.UserData = rb;
        rb.ApplySettings(body);
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        _bodies.Add(rb);
        AdoptSubtree(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        _bodies.Remove(rb);

        // Colliders and wheels it carried go back to whatever owns them now (a parent body, or static).
        _scratchColliders.Clear();
        foreach (var c in _colliders)
            if (c.AttachedRigidbody == rb && c.Native != null) _scratchColliders.Add(c);
        _scratchWheels.Clear();
        foreach (var w in _wheels)
            if (w.Owner == rb) _scratchWheels.Add(w);

        foreach (var c in _scratchColliders) DetachShape(c);
        foreach (var w in _scratchWheels) w.Detach();
        rb.Body = null;
        World.RemoveBody(body);

        // Skipped when the objects are going inactive with the body (their own OnDisable follows).
        foreach (var c in _scratchColliders)
            if (c.GameObject.ActiveInHierarchy && c.Enabled) AttachShape(c);
        foreach (var w in _scratchWheels)
            if (w.GameObject.ActiveInHierarchy && w.Enabled) AttachWheel(w);
    }

    internal void Register(Collider c)
    {
        if (ByReference.IndexOf(_colliders, c) < 0) _colliders.Add(c);
        if (c.Native is { Enabled: false } kept) Unpark(c, kept);
        if (c.Native == null) AttachShape(c);
    }

    // PERF: a static collider that is disabled keeps its body and shape (a finish line enabled by the
    // park, a hint zone), so enabling it again builds nothing. It is only rebuilt when it has moved or a
    // rigidbody has come to carry it meanwhile.
    private void Unpark(Collider c, PhysicsCollider kept)
    {
        var t = c.Transform;
        if (t.Version != c.SyncedVersion || OwnerOf(t) != null)
        {
            DetachShape(c);
            return;
        }
        kept.Enabled = true;
    }

    /// <summary>
    /// Builds, disabled, the static colliders under <paramref name="root"/> that start inactive (a finish
    /// enabled by the park), as if they had been enabled and disabled at load: enabling them later
    /// builds nothing. Colliders a rigidbody will carry are left alone.
    /// </summary>
    public override void PrepareInactive(GameObject root)
    {
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        var readied = 0;
        foreach (var c in colliders)
        {
            if (c.Registered || c.IsDestroyed || c.Native != null || !c.HasShape || OwnerOf(c.Transform) != null) continue;
            AttachShape(c);
            if (c.Native == null) continue;
            c.Native.Enabled = false;
            _prepared.Add(c);
            readied++;
        }
        if (readied == 0) return;
        World.MakeRoomForColliders(readied);
        _colliders.EnsureCapacity(_colliders.Count + readied);
    }

    // PERF: once a frame over the few colliders prepared at load; no allocation.
    private void ReleaseDestroyedUnshown()
    {
        for (var i = _prepared.Count - 1; i >= 0; i--)
        {
            var c = _prepared[i];
            // Shown once, it is woken: its own OnDestroy lets go of the shape from then on.
            if (!c.IsDestroyed && !c.Awoken) continue;
            if (c.IsDestroyed && !c.Awoken) DetachShape(c);
            _prepared.RemoveAt(i);
        }
    }

    /// <summary>Drops what a disabled collider kept (its shape changed, or it is destroyed).</summary>
    internal void Release(Collider c) => DetachShape(c);

    internal void Rebuild(Collider c)
    {
        DetachShape(c);
        AttachShape(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.OwnStaticBody != null && c.Native != null) c.Native.Enabled = false;
        else DetachShape(c);
        ByReference.Remove(_colliders, c);
    }

    internal void Register(WheelCollider w)
    {
        if (!_wheels.Contains(w)) _wheels.Add(w);
        if (w.Native == null) AttachWheel(w);
    }

    internal void Unregister(WheelCollider w)
    {
        if (w.Native != null && w.Owner?.Body != null) w.Owner.Body.RemoveWheel(w.Native);
        w.Detach();
        _wheels.Remove(w);
    }

    private void AdoptSubtree(Rigidbody rb)
    {
        foreach (var c in _colliders)
            if (OwnerOf(c.Transform) == rb && c.AttachedRigidbody != rb)
            {
                DetachShape(c);
                AttachShape(c);
            }
        foreach (var w in _wheels)
            if (w.Native == null && OwnerOf(w.Transform) == rb) AttachWheel(w);
    }

    private static Rigidbody? OwnerOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var go = p.GameObject;
            for (var i = 0; i < go.ComponentCount; i++)
                if (go.GetComponentAt(i) is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    private void AttachShape(Collider c)
    {
        if (!c.HasShape) return;
        var rb = OwnerOf(c.Transform);
        var t = c.Transform;
        if (rb?.Body != null)
        {
            var rt = rb.Transform;
            var localPos = rt.InverseTransformPoint(t.TransformPoint(c.Center));
            // A body scaled to 0 has no inverse: place the shape by the unscaled offset instead.
            if (!float.IsFinite(localPos.X + localPos.Y + localPos.Z))
                localPos = Vector3.Transform(t.Position - rt.Position, Quaternion.Inverse(rt.Rotation));
            var localRot = Quaternion.Normalize(Quaternion.Inverse(rt.Rotation) * t.Rotation);
            var scale = t.LossyScale / Nonzero(rt.LossyScale);
            var native = c.CreateShape(rb.Body, localPos, localRot, scale);
            c.ApplySettings(native);
            c.Native = native;
            c.AttachedRigidbody = rb;
            c.OwnStaticBody = null;
        }
        else
        {
            var body = World.CreateStaticBody(t.Position, t.Rotation);
            var native = c.CreateShape(body, c.Center * t.LossyScale, Quaternion.Identity, t.LossyScale);
            c.ApplySettings(native);
            body.UserData = c;
            c.Native = native;
            c.OwnStaticBody = body;
            c.AttachedRigidbody = null;
            c.SyncedVersion = t.Version;
        }
    }

    private void DetachShape(Collider c)
    {
        var native = c.Native;
        if (native == null) return;
        c.Native = null;
        if (c.OwnStaticBody != null)
        {
            World.RemoveBody(c.OwnStaticBody);
            c.OwnStaticBody = null;
        }
        else if (!native.Body.IsRemoved)
        {
            native.Body.RemoveCollider(native);
        }
    }

    private static void AttachWheel(WheelCollider w)
    {
        var rb = OwnerOf(w.Transform);
        if (rb?.Body == null) return;
        var local = rb.Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));
        w.Attach(rb, rb.Body.AddWheel(local));
    }

    private static Vector3 Nonzero(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    // ---- per step ----

    private void FollowMovedTransforms()
    {
        // PERF: index loops, no allocation.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            rb.Body!.Position = t.Position;
            rb.Body.Rotation = t.Rotation;
            rb.SyncedVersion = t.Version;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.OwnStaticBody == null) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.OwnStaticBody.Position = t.Position;
            c.OwnStaticBody.Rotation = t.Rotation;
            c.SyncedVersion = t.Version;
        }
    }

    private void WriteBackPoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.IsKinematic || body.IsSleeping) continue;
            rb.Transform.SetPositionAndRotation(body.Position, body.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    // ---- notifications ----

    void IPhysicsEventHandler.OnTriggerEnter(PhysicsCollider trigger, PhysicsCollider other) => DispatchTrigger(trigger, other, true);

    void IPhysicsEventHandler.OnTriggerExit(PhysicsCollider trigger, PhysicsCollider other) => DispatchTrigger(trigger, other, false);

    void IPhysicsEventHandler.OnContactBegin(in ContactInfo contact) => DispatchContact(contact.A, contact.B, contact.Impulse, contact.Point, contact.Normal, true);

    void IPhysicsEventHandler.OnContactEnd(PhysicsCollider a, PhysicsCollider b) => DispatchContact(a, b, 0f, Vector3.Zero, Vector3.Zero, false);

    private static void DispatchTrigger(PhysicsCollider trigger, PhysicsCollider other, bool enter)
    {
        if (trigger.UserData is not Collider t || other.UserData is not Collider o) return;
        SendTrigger(t.GameObject, o, enter);
        if (t.AttachedRigidbody is { } trb && trb.GameObject != t.GameObject) SendTrigger(trb.GameObject, o, enter);
        SendTrigger(o.GameObject, t, enter);
        if (o.AttachedRigidbody is { } orb && orb.GameObject != o.GameObject) SendTrigger(orb.GameObject, t, enter);
    }

    private static void SendTrigger(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            if (component.IsDestroyed) continue;
            if (enter)
            {
                if (component is ITriggerEnterHandler h) h.OnTriggerEnter(other);
            }
            else if (component is ITriggerExitHandler h)
            {
                h.OnTriggerExit(other);
            }
        }
    }

    private void DispatchContact(PhysicsCollider a, PhysicsCollider b, float impulse, Vector3 point, Vector3 normal, bool begin)
    {
        if (a.UserData is not Collider ca || b.UserData is not Collider cb) return;
        var velA = a.Body.IsRemoved ? Vector3.Zero : a.Body.GetPointVelocity(point);
        var velB = b.Body.IsRemoved ? Vector3.Zero : b.Body.GetPointVelocity(point);

        _collisionA.Collider = cb;
        _collisionA.Normal = normal;
        _collisionA.Impulse = normal * impulse;
        _collisionA.Point = point;
        _collisionA.RelativeVelocity = velA - velB;

        _collisionB.Collider = ca;
        _collisionB.Normal = -normal;
        _collisionB.Impulse = -normal * impulse;
        _collisionB.Point = point;
        _collisionB.RelativeVelocity = velB - velA;

        SendContact(ca, _collisionA, begin);
        SendContact(cb, _collisionB, begin);
    }

    private static void SendContact(Collider receiver, Collision collision, bool begin)
    {
        SendContact(receiver.GameObject, collision, begin);
        if (receiver.AttachedRigidbody is { } rb && rb.GameObject != receiver.GameObject) SendContact(rb.GameObject, collision, begin);
    }

    private static void SendContact(GameObject go, Collision collision, bool begin)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            if (component.IsDestroyed) continue;
            if (begin)
            {
                if (component is ICollisionEnterHandler h) h.OnCollisionEnter(collision);
            }
            else if (component is ICollisionExitHandler h)
            {
                h.OnCollisionExit(collision);
            }
        }
    }
}
