/// <summary>A 3 m light barrier along its local X; pushed when hit.</summary>
public sealed class LongBarrierTemplate : LevelTemplate
{
    /// <summary>
    /// Ids select the template, so level files that name "longBarrier" depend on this exact text.
    /// </summary>
    public const string Id = "longBarrier";
    public static readonly Vector3 Size = new(3f, 1f, 0.4f);
    /// <summary>
    /// Body and Build both read this one instance, so the mass of 8 is set in a single place.
    /// </summary>
    private static readonly ObstacleBody _body = new(8f, Gravity: false);

    public LongBarrierTemplate() : base(Id) { }

    public override string Tag => Tags.LongBarrier;
    public override TemplateRole Role => TemplateRole.Light;
    public override ObstacleBody? Body => _body;
    public override string Description => "3 m light barrier along its local X; pushed when hit";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.LightObstacle(level, "LongBarrier", Tag, Size, _body);
        // The model is first built as a child; Hoist then copies a single part's mesh onto the
        // obstacle and destroys the model, or leaves a multi-part model in place.
        TemplateParts.Hoist(go, Models.Barrier(Size.X, TemplateParts.BarrierRed, go.Transform));
        return go;
    }
}
