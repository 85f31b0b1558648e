/// <summary>A 2 m striped barrier along its local X.</summary>
public sealed class ColorBarrierTemplate : LevelTemplate
{
    public const string Id = "colorBarrier";
    public static readonly Vector3 Size = new(2f, 1f, 0.3f);

    public ColorBarrierTemplate() : base(Id) { }

    public override string Tag => Tags.ColorBarrier;
    public override string Description => "2 m striped barrier along its local X";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Solid(level, "ColorBarrier", Tag, Size);
        // Only Size.X goes to the model, as its 2 m length. The 1 m height and 0.3 m depth reach
        // just Solid and SizeOf, so changing them does not pass new values to the striped model.
        TemplateParts.Hoist(go, Models.Barrier(Size.X, TemplateParts.Yellow, go.Transform));
        return go;
    }
}
