/// <summary>The finish volume: entering it completes the level; painted as a chequered line.</summary>
public sealed class FinishTemplate : LevelTemplate
{
    public const string Id = "finish";
    private static readonly TemplateOption[] _options = { TemplateOption.Size3(true, "width, height and length of the trigger volume") };

    public FinishTemplate() : base(Id) { }

    /// <summary>
    /// Build attaches no component of its own here, so the tag is what tells the collision rules
    /// that this volume is a finish.
    /// </summary>
    public override string Tag => Tags.Finish;
    public override TemplateRole Role => TemplateRole.Volume;
    public override bool MustLieOnGround => true;
    public override string Description => "trigger volume: entering it completes the level";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        // SizeOf is the inherited one: it copies the three numbers of data.Size, and returns zero
        // for an array of any other length.
        var size = SizeOf(data);
        var go = TemplateParts.Trigger(level, "Finish", Tag, size);
        TemplateParts.Chequers(go.Transform, size.X, 1);
        return go;
    }
}
