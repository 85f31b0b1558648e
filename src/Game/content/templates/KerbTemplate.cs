/// <summary>A kerb: a low concrete edge along its local Z, painted in red and white blocks.</summary>
public sealed class KerbTemplate : LevelTemplate
{
    public const string Id = "kerb";
    public const float Width = 0.3f;
    public const float Height = 0.15f;

    private static readonly TemplateOption[] _options = { TemplateOption.Number("length", 4f, 0.5f, 200f, "length along its local Z (m)") };

    public KerbTemplate() : base(Id) { }

    public override string Tag => Tags.Kerb;
    public override string Description => "kerb 0.3 m wide, 0.15 m high, `length` along its local Z; a knock when the body touches it";
    public override IReadOnlyList<TemplateOption> Options => _options;
    public override Vector3 SizeOf(LevelObjectData data) => new(Width, Height, data.Number("length"));

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var size = SizeOf(data);
        var go = TemplateParts.Solid(level, "Kerb", Tag, size);
        // Alternating 1 m blocks, red and white, as on a circuit.
        var blocks = Math.Max(1, (int)MathF.Round(size.Z));
        // Dividing by the rounded count makes the blocks fill the length exactly: 4.6 m gives 5
        // blocks of 0.92 m. A length of 0.5 m rounds to 0, which the Max raises to one block of
        // 0.5 m.
        var piece = size.Z / blocks;
        for (var i = 0; i < blocks; i++)
        {
            var block = new GameObject("Block", go.Transform);
            // The kerb is centred on its origin, so centres start half a piece in from the -Z end:
            // 4 m in 4 blocks puts them at -1.5, -0.5, 0.5 and 1.5.
            block.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z / 2f + piece * (i + 0.5f));
            TemplateParts.Box(block, "kerb", new Vector3(Width, Height, piece), GameMaterials.Paint(i % 2 == 0 ? TemplateParts.BarrierRed : ModelParts.White));
        }
        return go;
    }
}
