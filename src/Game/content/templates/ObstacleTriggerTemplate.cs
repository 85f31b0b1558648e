/// <summary>The trigger volume of a moving obstacle: entering it is a knock.</summary>
public sealed class ObstacleTriggerTemplate : LevelTemplate
{
    public const string Id = "obstacleTrigger";
    /// <summary>
    /// The size is required because the volume has no fixed dimensions of its own.
    /// </summary>
    private static readonly TemplateOption[] _options = { TemplateOption.Size3(true, "width, height and length of the trigger volume") };

    public ObstacleTriggerTemplate() : base(Id) { }

    public override string Tag => Tags.ObstacleLayer;
    public override TemplateRole Role => TemplateRole.Volume;
    public override string Description => "trigger volume of a moving obstacle: entering it is a knock";
    public override IReadOnlyList<TemplateOption> Options => _options;

    /// <summary>
    /// The box stands on the placed position, so a height of 2 puts its centre 1 m up. No behaviour
    /// is attached here; the tag is what marks the volume.
    /// </summary>
    public override GameObject Build(LevelObjectData data, LevelBuild level) => TemplateParts.Trigger(level, "ObstacleTrigger", Tag, SizeOf(data));
}
