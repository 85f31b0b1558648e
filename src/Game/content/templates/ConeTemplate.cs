/// <summary>A traffic cone: light, pushed when hit, kinematic in mode 3 until then.</summary>
public sealed class ConeTemplate : LevelTemplate
{
    public const string Id = "cone";
    public static readonly Vector3 Size = new(0.4f, 0.7f, 0.4f);
    /// <summary>
    /// Mass 3 with gravity; Drag and AngularDrag take the ObstacleBody defaults, 1.5 and 0.05.
    /// Build uses this value directly, and LevelTemplates files it under the cone tag through Body,
    /// so BodyForTag returns the same numbers that the object was built with.
    /// </summary>
    private static readonly ObstacleBody _body = new(3f, Gravity: true);

    public ConeTemplate() : base(Id) { }

    public override string Tag => Tags.Cone;
    public override TemplateRole Role => TemplateRole.Light;
    public override ObstacleBody? Body => _body;
    public override string Description => "traffic cone; light, pushed when hit (kinematic in mode 3)";
    public override Vector3 SizeOf(LevelObjectData data) => Size;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = TemplateParts.LightObstacle(level, "Cone", Tag, Size, _body);
        TemplateParts.Hoist(go, Models.Cone(go.Transform, Vector3.Zero, Size.Y));
        return go;
    }
}
