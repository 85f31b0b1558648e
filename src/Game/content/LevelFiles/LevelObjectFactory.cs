using Platform.Physics;

/// <summary>
/// Turns level data into scene objects: a level group holding the ground, every placed object
/// (tagged for the collision rules), parking slots with their side triggers and activation lists.
/// </summary>
public static class LevelObjectFactory
{
    /// <summary>Friction of the road surface.</summary>
    public const float GroundFriction = 1f;

    /// <summary>Fixed sizes of the templates without a "size" (w, h, l in metres).</summary>
    public static readonly Vector3 ConeSize = new(0.4f, 0.7f, 0.4f);
    public static readonly Vector3 LongBarrierSize = new(3f, 1f, 0.4f);
    public static readonly Vector3 ConcreteBarrierSize = new(2f, 0.8f, 0.6f);
    public static readonly Vector3 ColorBarrierSize = new(2f, 1f, 0.3f);
    public static readonly Vector3 PoleSize = new(0.2f, 1f, 0.2f);
    public static readonly Vector3 BarrelSize = new(0.6f, 0.9f, 0.6f);
    public static readonly Vector3 ContainerSize = new(2.4f, 2.6f, 6f);

    /// <summary>What a built group exposes to the level set-up.</summary>
    public sealed class BuiltLevel
    {
        public required GameObject Group { get; init; }
        public Dictionary<string, GameObject> ById { get; } = new(StringComparer.Ordinal);
        public List<Transform> Checkpoints { get; } = new();
        public List<ParkingSlotObj> Slots { get; } = new();
    }

    /// <summary>Builds the level's objects under a new group <paramref name="name"/> (inactive, as the set-up expects).</summary>
    public static BuiltLevel Build(LevelData level, string name, Transform parent, Vector2 carFootprint)
    {
        var group = new GameObject(name, parent);
        group.SetActive(false);
        var built = new BuiltLevel { Group = group };
        if (level.Ground is { } ground) LevelVisuals.Surface(Ground(group.Transform, "Ground", ground.Size, ground.Pos), ground.Size, 0f, false);

        var objects = new List<(LevelObjectData Data, GameObject Go)>();
        foreach (var data in level.Objects)
        {
            var go = Create(data, group.Transform, carFootprint, built);
            LevelVisuals.Dress(go, data.Template, SizeOf(data));
            go.Transform.LocalPosition = data.Pos;
            go.Transform.LocalRotation = Platform.Rotation.Euler(0f, data.Yaw, 0f);
            if (data.Id != null)
            {
                go.Name = data.Id;
                built.ById[data.Id] = go;
            }
            objects.Add((data, go));
        }
        foreach (var (data, go) in objects)
        {
            if (go.GetComponent<ParkingSlotObj>() is { } slot)
            {
                slot.ToLock = Resolve(built, data.ToLock);
                slot.ToUnLock = Resolve(built, data.ToUnLock);
                slot.ToActive = Resolve(built, data.ToActive);
                slot.ToDeActive = Resolve(built, data.ToDeActive);
            }
            if (!data.Active) go.SetActive(false);
        }
        return built;
    }

    /// <summary>A static road slab with its top at y 0, tagged "Ground".</summary>
    public static GameObject Ground(Transform? parent, string name, Vector2 size, Vector3 pos, float topY = 0f)
    {
        var go = new GameObject(name, parent) { Tag = CollissionsManager.GROUND };
        go.Transform.LocalPosition = pos;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Y);
        box.Center = new Vector3(0f, topY - 0.5f, 0f);
        box.Friction = GroundFriction;
        return go;
    }

    private static GameObject Create(LevelObjectData data, Transform parent, Vector2 carFootprint, BuiltLevel built)
    {
        switch (data.Template)
        {
            case LevelTemplates.Cone: return LightObstacle(parent, "Cone", CollissionsManager.CONE, ConeSize, LevelsManager.ConeMass);
            case LevelTemplates.LongBarrier: return LightObstacle(parent, "LongBarrier", CollissionsManager.LONG_BARRIER, LongBarrierSize, LevelsManager.LongBarrierMass);
            case LevelTemplates.ConcreteBarrier: return Solid(parent, "ConcreteBarrier", CollissionsManager.CONCRETE_BARRIER, ConcreteBarrierSize);
            case LevelTemplates.ColorBarrier: return Solid(parent, "ColorBarrier", CollissionsManager.COLOR_BARRIER, ColorBarrierSize);
            case LevelTemplates.Pole: return Solid(parent, "Pole", CollissionsManager.POL, PoleSize);
            case LevelTemplates.Barrel: return Solid(parent, "Barrel", CollissionsManager.BARREL, BarrelSize);
            case LevelTemplates.Container: return Solid(parent, "Container", CollissionsManager.CONTAINER, ContainerSize);
            case LevelTemplates.Wall: return Solid(parent, "Wall", "Untagged", Size3(data));
            case LevelTemplates.Finish: return Trigger(parent, "Finish", CollissionsManager.FINISH_POINT, Size3(data));
            case LevelTemplates.ObstacleTrigger: return Trigger(parent, "ObstacleTrigger", CollissionsManager.MOVEABLE_BARRIER, Size3(data));
            case LevelTemplates.ParkingSlot:
                var slot = ParkingSlot(parent, new Vector2(data.Size[0], data.Size[1]), carFootprint);
                built.Slots.Add(slot.GetComponent<ParkingSlotObj>()!);
                return slot;
            case LevelTemplates.Checkpoint:
                var checkpoint = new GameObject("Checkpoint", parent);
                built.Checkpoints.Add(checkpoint.Transform);
                return checkpoint;
            default:
                // The loader rejects unknown templates; reaching here means a template row without a builder.
                throw new InvalidOperationException("No builder for template " + data.Template);
        }
    }

    private static GameObject LightObstacle(Transform parent, string name, string tag, Vector3 size, float mass)
    {
        var go = Solid(parent, name, tag, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = LevelsManager.ObstacleDrag;
        rb.AngularDrag = LevelsManager.ObstacleAngularDrag;
        rb.CenterOfMass = new Vector3(0f, size.Y * 0.35f, 0f);
        return go;
    }

    private static GameObject Solid(Transform parent, string name, string tag, Vector3 size)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    private static GameObject Trigger(Transform parent, string name, string tag, Vector3 size)
    {
        var go = Solid(parent, name, tag, size);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go;
    }

    private static GameObject ParkingSlot(Transform parent, Vector2 size, Vector2 carFootprint)
    {
        var go = new GameObject("ParkingSlot", parent);
        var slot = go.AddComponent<ParkingSlotObj>();
        slot._renderer = LevelVisuals.SlotMarkings(go, size);
        slot.colorToAppllied = LevelVisuals.SlotPaint;
        slot.colorToApply = LevelVisuals.SlotDone;
        var (l, r, f, b) = SlotTriggerLayout.Compute(size, carFootprint);
        slot.left = SideTrigger(go.Transform, "Left", l);
        slot.right = SideTrigger(go.Transform, "Right", r);
        slot.front = SideTrigger(go.Transform, "Front", f);
        slot.back = SideTrigger(go.Transform, "Back", b);
        return go;
    }

    private static ParkingSlotChild SideTrigger(Transform slot, string name, SlotTriggerLayout.Box box)
    {
        var go = new GameObject(name, slot);
        go.Transform.LocalPosition = box.Center;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = box.Size;
        collider.IsTrigger = true;
        return go.AddComponent<ParkingSlotChild>();
    }

    private static Vector3 Size3(LevelObjectData data) => new(data.Size[0], data.Size[1], data.Size[2]);

    /// <summary>The object's size in metres (w, h, l), from the file or the template's fixed size.</summary>
    public static Vector3 SizeOf(LevelObjectData data) => data.Template switch
    {
        LevelTemplates.Cone => ConeSize,
        LevelTemplates.LongBarrier => LongBarrierSize,
        LevelTemplates.ConcreteBarrier => ConcreteBarrierSize,
        LevelTemplates.ColorBarrier => ColorBarrierSize,
        LevelTemplates.Pole => PoleSize,
        LevelTemplates.Barrel => BarrelSize,
        LevelTemplates.Container => ContainerSize,
        LevelTemplates.ParkingSlot => new Vector3(data.Size[0], 0f, data.Size[1]),
        _ => data.Size.Length == 3 ? Size3(data) : Vector3.Zero,
    };

    private static GameObject[] Resolve(BuiltLevel built, string[] ids)
    {
        var result = new GameObject[ids.Length];
        for (var i = 0; i < ids.Length; i++) result[i] = built.ById[ids[i]];
        return result;
    }
}
