/*
 * Builds a flat parking slot in two passes. Build paints the outline, hangs four child triggers
 * around it, hands them and the painted renderers to one ParkingSlotObj, and registers that in the
 * level's slots. Link then needs the object Build returned, and turns the ids in the level data
 * into the objects that the slot switches.
 */
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// A painted parking slot with four side triggers laid out for the driven car, and the four
/// activation lists its completion applies.
/// </summary>
public sealed class ParkingSlotTemplate : LevelTemplate
{
    public const string Id = "parkingSlot";
    public static readonly Color Paint = new(0.96f, 0.96f, 0.93f);
    public static readonly Color Done = new(0.2f, 0.85f, 0.3f);

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Size2(true, "width and length of the painted slot"),
        TemplateOption.Refs("toLock", "switched off at the start and on completion"),
        TemplateOption.Refs("toUnLock", "switched on on completion").SwitchingOn(),
        TemplateOption.Refs("toActive", "switched on on completion").SwitchingOn(),
        TemplateOption.Refs("toDeActive", "switched off on completion"),
    };

    public ParkingSlotTemplate() : base(Id) { }

    public override TemplateRole Role => TemplateRole.Volume;
    public override bool MustLieOnGround => true;
    public override string Description => "painted slot with four side triggers; completing it applies its lists";
    public override IReadOnlyList<TemplateOption> Options => _options;
    /// <summary>
    /// The slot is flat, so the height is 0 and the second number runs along Z: [2.5, 5] gives
    /// (2.5, 0, 5).
    /// </summary>
    public override Vector3 SizeOf(LevelObjectData data) => new(data.Size[0], 0f, data.Size[1]);

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var size = new Vector2(data.Size[0], data.Size[1]);
        var go = new GameObject("ParkingSlot", level.Group.Transform);
        var slot = go.AddComponent<ParkingSlotObj>();
        slot._renderer = Markings(go, size);
        slot.colorToAppllied = Paint;
        slot.colorToApply = Done;
        // The trigger boxes depend on the level's car as well as the slot, so the same slot size
        // can give other boxes with another car.
        var (l, r, f, b) = SlotTriggerLayout.Compute(size, level.CarFootprint);
        slot.left = Side(go.Transform, "Left", l);
        slot.right = Side(go.Transform, "Right", r);
        slot.front = Side(go.Transform, "Front", f);
        slot.back = Side(go.Transform, "Back", b);
        level.Slots.Add(slot);
        return go;
    }

    /// <summary>
    /// Ids can name objects placed anywhere in the level, so they are resolved here and not in
    /// Build.
    /// </summary>
    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        var slot = built.GetComponent<ParkingSlotObj>()!;
        slot.ToLock = level.GetAll(data.Refs("toLock"));
        slot.ToUnLock = level.GetAll(data.Refs("toUnLock"));
        slot.ToActive = level.GetAll(data.Refs("toActive"));
        slot.ToDeActive = level.GetAll(data.Refs("toDeActive"));
    }

    /// <summary>The slot's painted outline; returns the renderers the slot recolours.</summary>
    private static Renderer[] Markings(GameObject slot, Vector2 size)
    {
        var markings = Models.ParkingSlot(size.X, size.Y, Paint, slot.Transform);
        // Turned 90° to lie across the slot at its +Z end; for a width of 2.5 it is 2.64 long,
        // 0.07 past each side.
        var front = Models.Line(size.X + 0.14f, 0.14f, Paint, markings.Transform, new Vector3(0f, 0f, size.Y / 2f), 90f);
        front.Name = "LineFront";
        // Collected after the front line joins the markings, so that line is recoloured with the
        // rest.
        return markings.GetComponentsInChildren<Renderer>(true);
    }

    /// <summary>
    /// The box centre is used as given, relative to the slot, with no lift by half its height as
    /// Trigger would add.
    /// </summary>
    private static ParkingSlotChild Side(Transform slot, string name, SlotTriggerLayout.Box box) =>
        TemplateParts.ChildTrigger(slot, name, box.Center, box.Size).AddComponent<ParkingSlotChild>();
}
