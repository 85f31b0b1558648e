/// <summary>A 2 m concrete block along its local X.</summary>
public sealed class ConcreteBarrierTemplate : LevelTemplate
{
    public const string Id = "concreteBarrier";
    /// <summary>
    /// X is the long side: Build gives it to the model as its length, while Solid and SizeOf take
    /// the whole vector. The 0.8 m height and 0.6 m depth are not passed on to the model.
    /// </summary>
    public static readonly Vector3 Size = new(2f, 0.8f, 0.6f);

    public ConcreteBarrierTemplate() : base(Id) { }

    public override string Tag => Tags.ConcreteBarrier;
    public override string Description => "2 m concrete block along its local X";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Solid(level, "ConcreteBarrier", Tag, Size);
        TemplateParts.Hoist(go, Models.ConcreteBarrier(Size.X, TemplateParts.BarrierRed, go.Transform));
        return go;
    }
}
