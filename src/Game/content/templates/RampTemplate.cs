using Platform.Physics;

/// <summary>
/// A hump to drive over, along its local Z: a slope up, a flat top and a slope down, each a third of
/// its length. Road surface (tagged "Ground"), so driving on it is never a knock.
/// </summary>
public sealed class RampTemplate : LevelTemplate
{
    public const string Id = "ramp";

    /// <summary>Thickness of the slabs under the driving surface, m.</summary>
    public const float Slab = 0.3f;

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Number("width", 5f, 2f, 30f, "width across the road (m)"),
        TemplateOption.Number("length", 15f, 6f, 60f, "length along its local Z, slopes included (m)"),
        TemplateOption.Number("rise", 0.5f, 0.1f, 1f, "height of the flat top (m); keep the slopes gentle, about 1 in 8 or less"),
    };

    public RampTemplate() : base(Id) { }

    public override string Tag => Tags.Ground;
    public override TemplateRole Role => TemplateRole.Volume;
    public override string Description => "hump of road: a slope up, a flat top and a slope down along its local Z";
    public override IReadOnlyList<TemplateOption> Options => _options;
    public override Vector3 SizeOf(LevelObjectData data) => new(data.Number("width"), data.Number("rise"), data.Number("length"));

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var width = data.Number("width");
        var length = data.Number("length");
        var rise = data.Number("rise");
        var go = new GameObject("Ramp", level.Group.Transform) { Tag = Tag };
        var third = length / 3f;
        Piece(go, "Top", new Vector3(0f, rise - Slab / 2f, 0f), 0f, new Vector3(width, Slab, third));
        var angle = MathF.Atan2(rise, third);
        var incline = MathF.Sqrt(third * third + rise * rise);
        // Each slope's top face runs from the road at its outer end to the top's edge; the slab hangs below it.
        var normalY = MathF.Cos(angle) * Slab / 2f;
        var normalZ = MathF.Sin(angle) * Slab / 2f;
        var mid = third;
        Piece(go, "Up", new Vector3(0f, rise / 2f - normalY, -mid + normalZ), -angle * Mathf.Rad2Deg, new Vector3(width, Slab, incline));
        Piece(go, "Down", new Vector3(0f, rise / 2f - normalY, mid - normalZ), angle * Mathf.Rad2Deg, new Vector3(width, Slab, incline));
        return go;
    }

    private static void Piece(GameObject ramp, string name, Vector3 center, float pitch, Vector3 size)
    {
        var go = new GameObject(name, ramp.Transform) { Tag = Tags.Ground };
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Platform.Rotation.Euler(pitch, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = LevelObjectFactory.GroundFriction;
        var mesh = new GameObject("Surface", go.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f, 0f);
        TemplateParts.Box(mesh, "ramp", size, GameMaterials.Concrete);
    }
}
