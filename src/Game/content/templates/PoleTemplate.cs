/// <summary>A bollard, 0.2 m wide and 1 m high.</summary>
public sealed class PoleTemplate : LevelTemplate
{
    public const string Id = "pole";
    /// <summary>
    /// Y is the height and is also passed to the model, so collider and mesh stay equally tall.
    /// </summary>
    public static readonly Vector3 Size = new(0.2f, 1f, 0.2f);

    public PoleTemplate() : base(Id) { }

    public override string Tag => Tags.Pole;
    public override string Description => "bollard, 0.2 m wide, 1 m high";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        // The collider's centre is raised to 0.5 m, which puts its base on the placed position.
        var go = TemplateParts.Solid(level, "Pole", Tag, Size);
        TemplateParts.Hoist(go, Models.Pole(Size.Y, TemplateParts.Yellow, go.Transform));
        return go;
    }
}
