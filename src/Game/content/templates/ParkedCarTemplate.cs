using Platform.Rendering;

/// <summary>A parked car: a heavy obstacle the size of a small car, in one of a few paints.</summary>
public sealed class ParkedCarTemplate : LevelTemplate
{
    public const string Id = "parkedCar";

    /// <summary>The collider: the model's body with its mirrors, standing on the road.</summary>
    public static readonly Vector3 Size = new(Models.CarWidth, 1.5f, Models.CarLength);

    private static readonly string[] _paintNames = { "silver", "white", "black", "red", "blue", "green", "yellow" };

    private static readonly Color[] _paints =
    {
        new(0.72f, 0.74f, 0.77f), new(0.93f, 0.93f, 0.92f), new(0.12f, 0.12f, 0.14f), new(0.7f, 0.1f, 0.1f),
        new(0.16f, 0.3f, 0.62f), new(0.15f, 0.45f, 0.25f), new(0.95f, 0.75f, 0.15f),
    };

    private static readonly TemplateOption[] _options = { TemplateOption.Choice("paint", "silver", _paintNames, "body colour") };

    public ParkedCarTemplate() : base(Id) { }

    public override string Tag => Tags.ParkedCar;
    public override string Description => "parked car 1.72 × 1.5 × 4.1 m, nose along its local Z; a knock when touched";
    public override IReadOnlyList<TemplateOption> Options => _options;
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.Solid(level, "ParkedCar", Tag, Size);
        var paint = _paints[Array.IndexOf(_paintNames, data.Choice("paint"))];
        Models.Car(paint, go.Transform);
        return go;
    }
}
