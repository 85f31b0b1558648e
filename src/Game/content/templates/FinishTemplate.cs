using Platform.Rendering;

/// <summary>The finish volume: entering it completes the level; painted as a chequered line.</summary>
public sealed class FinishTemplate : LevelTemplate
{
    public const string Id = "finish";
    private static readonly TemplateOption[] _options = { TemplateOption.Size3(true, "width, height and length of the trigger volume") };

    public FinishTemplate() : base(Id) { }

    public override string Tag => Tags.Finish;
    public override TemplateRole Role => TemplateRole.Volume;
    public override bool MustLieOnGround => true;
    public override string Description => "trigger volume: entering it completes the level";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var size = SizeOf(data);
        var go = TemplateParts.Trigger(level, "Finish", Tag, size);
        var squares = Math.Max(2, (int)(size.X / 0.5f));
        var w = size.X / squares;
        for (var i = 0; i < squares; i++)
        {
            var color = i % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.1f);
            Models.Line(0.5f, w, color, go.Transform, new Vector3(-size.X / 2f + w * (i + 0.5f), 0f, 0f));
        }
        return go;
    }
}
