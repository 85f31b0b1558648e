using Platform.Physics;

/// <summary>
/// What the level asks of the car next, as a player reads it off the screen: the nearest open
/// parking slot that is shown, else the finish once it is shown.
/// </summary>
public sealed class AutopilotGoals
{
    /// <summary>How far past a barrier's exit trigger the car drives to be through it, m.</summary>
    public const float BeyondExit = 3.5f;

    private readonly List<ParkingSlotObj> _slots = new();
    private readonly List<Collider> _colliders = new();

    /// <summary>The slot being aimed at, or null when the goal is a finish.</summary>
    public ParkingSlotObj? Slot { get; private set; }

    /// <summary>The finish being aimed at, or null.</summary>
    public Collider? Finish { get; private set; }

    /// <summary>A barrier to get through when the level shows neither a slot nor a finish (yet).</summary>
    public BarrierTriggerObj? Barrier { get; private set; }

    public object? Target => (object?)Slot ?? (object?)Finish ?? Barrier;

    /// <summary>Picks the next goal; false when the level shows none (yet).</summary>
    public bool Find(Engine engine, Vector3 carPosition, AutopilotGates gates)
    {
        Slot = null;
        Finish = null;
        Barrier = null;
        engine.FindObjectsOfType(_slots);
        var best = float.MaxValue;
        foreach (var slot in _slots)
        {
            if (slot.isJobCompleted || !slot.IsActiveAndEnabled) continue;
            var d = Vector3.DistanceSquared(slot.Transform.Position, carPosition);
            if (d >= best) continue;
            best = d;
            Slot = slot;
        }
        if (Slot != null) return true;
        engine.FindObjectsOfType(_colliders);
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || !c.IsTrigger || !c.GameObject.CompareTag(CollissionsManager.FINISH_POINT)) continue;
            var d = Vector3.DistanceSquared(c.Transform.Position, carPosition);
            if (d >= best) continue;
            best = d;
            Finish = c;
        }
        if (Finish != null) return true;
        Barrier = gates.NextUnpassed(carPosition);
        return Barrier != null;
    }

    /// <summary>The planner's goal for what <see cref="Find"/> picked.</summary>
    public PlanGoal? ToPlanGoal(CarShape car)
    {
        if (Slot != null)
        {
            var t = Slot.Transform;
            return PlanGoal.Slot(car, t.Position.X, t.Position.Z, YawOf(t));
        }
        if (Finish is BoxCollider box)
        {
            var t = box.Transform;
            var center = t.TransformPoint(box.Center);
            var size = Vector3.Abs(box.Size * t.LossyScale);
            return PlanGoal.Box(car, center.X, center.Z, YawOf(t), size.X, size.Z);
        }
        if (Barrier?._ExitCollider?.GetComponent<BoxCollider>() is { } exit)
        {
            // Just beyond the exit trigger: a barrier hands on (reveals its slot) once the car has left it.
            var t = exit.Transform;
            var size = Vector3.Abs(exit.Size * t.LossyScale);
            var center = t.TransformPoint(exit.Center) + t.Forward * (size.Z / 2f + BeyondExit);
            return PlanGoal.Box(car, center.X, center.Z, YawOf(t), size.X, BeyondExit * 2f);
        }
        if (Finish != null)
        {
            var p = Finish.Transform.Position;
            return PlanGoal.Box(car, p.X, p.Z, YawOf(Finish.Transform), 1f, 1f);
        }
        return null;
    }

    public static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }
}
