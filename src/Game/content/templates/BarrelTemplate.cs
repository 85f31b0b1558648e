/// <summary>An oil drum, 0.6 m wide and 0.9 m high.</summary>
public sealed class BarrelTemplate : LevelTemplate
{
    public const string Id = "barrel";
    /// <summary>
    /// SizeOf and Build both read this value, so the reported box and the size handed to Solid stay
    /// equal. Models.Barrel is not given it, so a change here does not pass new dimensions to the
    /// drum model.
    /// </summary>
    public static readonly Vector3 Size = new(0.6f, 0.9f, 0.6f);

    public BarrelTemplate() : base(Id) { }

    public override string Tag => Tags.Barrel;
    public override string Description => "oil drum, 0.6 m wide, 0.9 m high";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Solid(level, "Barrel", Tag, Size);
        TemplateParts.Hoist(go, Models.Barrel(TemplateParts.ContainerBlue, go.Transform));
        return go;
    }
}
