/// <summary>A shipping container, 2.4 × 2.6 × 6 m, long side along its local Z.</summary>
public sealed class ContainerTemplate : LevelTemplate
{
    public const string Id = "container";
    public static readonly Vector3 Size = new(2.4f, 2.6f, 6f);

    public ContainerTemplate() : base(Id) { }

    public override string Tag => Tags.Container;
    public override string Description => "shipping container 2.4 × 2.6 × 6 m, long side along its local Z";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Solid(level, "Container", Tag, Size);
        // The long side lies along Z here, so the model gets Size.Z, 6 m, as its length. Width and
        // height are not passed, so altering 2.4 or 2.6 in Size changes the box but not the
        // model's arguments.
        TemplateParts.Hoist(go, Models.Container(Size.Z, TemplateParts.ContainerBlue, go.Transform));
        return go;
    }
}
