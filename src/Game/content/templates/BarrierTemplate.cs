using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// A boom barrier across the road: a post at the left end, a striped boom that lifts on its
/// animation, an entry trigger in front that opens it and an exit trigger behind that closes it
/// once the car has passed. Touching the closed boom is a knock.
/// </summary>
public sealed class BarrierTemplate : LevelTemplate
{
    public const string Id = "barrier";

    /// <summary>Depth of the entry trigger in front of the boom (m).</summary>
    public const float EntryDepth = 3f;

    /// <summary>Depth of the exit trigger; it starts <see cref="ExitGap"/> behind the boom (m).</summary>
    public const float ExitDepth = 3f;

    public const float ExitGap = 2f;
    public const float TriggerHeight = 2f;
    public const float PostHeight = 1.1f;
    public const float PostWidth = 0.3f;
    public const float BoomThickness = 0.12f;

    private static readonly Color _white = new(0.95f, 0.95f, 0.95f);
    private static readonly Color _postColor = new(0.95f, 0.75f, 0.1f);

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Number("width", 6f, 2f, 20f, "road width the boom spans (m); the post stands just left of it"),
        TemplateOption.Ref("next", Id, false, "a further barrier made ready when the car has passed this one"),
        TemplateOption.Ref("reveal", null, false, "an object (usually an inactive parking slot) switched on when the car has passed").SwitchingOn(),
        TemplateOption.Flag("resetOnExit", false, "after the car has passed, the barrier can open again"),
    };

    public BarrierTemplate() : base(Id) { }

    public override string Description => "boom barrier with entry and exit triggers; opens on entry (or at a traffic light's green), closes behind the car";
    public override IReadOnlyList<TemplateOption> Options => _options;

    /// <summary>The closed boom over the road (its ends rest outside the checked box).</summary>
    public override Vector3 SizeOf(LevelObjectData data) => new(Math.Max(0.1f, data.Number("width") - 2f * PostWidth), PostHeight, BoomThickness);

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var width = data.Number("width");
        var go = new GameObject("Barrier", level.Group.Transform);
        var postX = -width / 2f - PostWidth;

        var post = new GameObject("Post", go.Transform);
        post.Transform.LocalPosition = new Vector3(postX, 0f, 0f);
        var postBox = post.AddComponent<BoxCollider>();
        postBox.Size = new Vector3(PostWidth, PostHeight, PostWidth);
        postBox.Center = new Vector3(0f, PostHeight / 2f, 0f);
        TemplateParts.Box(post, "barrier-post", postBox.Size, GameMaterials.Paint(_postColor));

        // The animation turns "Boom" about Z at the post; the arm lies along its +X.
        var boom = new GameObject("Boom", go.Transform);
        boom.Transform.LocalPosition = new Vector3(postX, PostHeight - BoomThickness, 0f);
        var length = width + PostWidth;
        var arm = new GameObject("Arm", boom.Transform);
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.Size = new Vector3(length, BoomThickness, BoomThickness);
        armBox.Center = new Vector3(length / 2f, 0f, 0f);
        var renderer = arm.AddComponent<MeshRenderer>();
        renderer.Mesh = ModelParts.Cached(ModelParts.Key("barrier-boom", length), () => Stripes(length));
        renderer.Material = GameMaterials.VertexColored;

        var barrier = go.AddComponent<BarrierTriggerObj>();
        barrier._animator = GameAnimations.AddTo(go, level.Animation(GameAnimations.BarrierBoom));
        barrier.isActive = true;
        barrier.isResetOnExit = data.Flag("resetOnExit");
        var size = new Vector3(width, TriggerHeight, EntryDepth);
        barrier._EntryCollider = TemplateParts.ChildTrigger(go.Transform, "Entry", new Vector3(0f, TriggerHeight / 2f, -EntryDepth / 2f - BoomThickness), size).AddComponent<TriggerObj>();
        size.Z = ExitDepth;
        barrier._ExitCollider = TemplateParts.ChildTrigger(go.Transform, "Exit", new Vector3(0f, TriggerHeight / 2f, ExitGap + ExitDepth / 2f), size).AddComponent<TriggerObj>();
        return go;
    }

    public override void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
        var barrier = built.GetComponent<BarrierTriggerObj>()!;
        if (data.Ref("next") is { } next)
        {
            barrier._barrierObj = level.Get(next).GetComponent<BarrierTriggerObj>();
            // A barrier further down the chain waits until this one has been passed.
            barrier._barrierObj!.isActive = false;
        }
        if (data.Ref("reveal") is { } reveal) barrier._ParkingSlotObject = level.Get(reveal);
    }

    private static Mesh Stripes(float length)
    {
        var builder = new MeshBuilder();
        const float stripe = 0.5f;
        var count = Math.Max(1, (int)MathF.Ceiling(length / stripe));
        var w = length / count;
        for (var i = 0; i < count; i++)
            builder.Box(new Vector3(w, BoomThickness, BoomThickness), new Vector3(w * (i + 0.5f), 0f, 0f), i % 2 == 0 ? TemplateParts.BarrierRed : _white);
        return builder.ToMesh("BarrierBoom");
    }
}
