/// <summary>A solid concrete box standing on the road.</summary>
public sealed class WallTemplate : LevelTemplate
{
    public const string Id = "wall";
    private static readonly TemplateOption[] _options = { TemplateOption.Size3(true, "width, height and length in metres") };

    public WallTemplate() : base(Id) { }

    public override string Description => "solid box standing on the road";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        // The size is read from the level data once and handed to both the solid and the concrete
        // box, so the two cannot disagree; a change to the dimensions has to be made before both
        // calls.
        var size = SizeOf(data);
        var go = TemplateParts.Solid(level, "Wall", Tag, size);
        TemplateParts.Box(go, "wall", size, GameMaterials.Concrete);
        return go;
    }
}
