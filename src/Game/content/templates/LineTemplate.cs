/// <summary>A painted line on the road along its local Z (lane, edge or bay markings); the car drives over it.</summary>
public sealed class LineTemplate : LevelTemplate
{
    public const string Id = "line";

    private static readonly string[] _colorNames = { "white", "yellow" };
    /// <summary>
    /// Paired by index with _colorNames, so a new name needs its colour at the same position.
    /// </summary>
    private static readonly Color[] _colors = { new(0.96f, 0.96f, 0.94f), new(1f, 0.8f, 0.15f) };

    private static readonly TemplateOption[] _options =
    {
        TemplateOption.Number("length", 4f, 0.1f, 500f, "length along its local Z (m)"),
        TemplateOption.Number("width", 0.12f, 0.05f, 1f, "width (m)"),
        TemplateOption.Choice("color", "white", _colorNames, "paint"),
    };

    public LineTemplate() : base(Id) { }

    /// <summary>
    /// SizeOf is not overridden, so the length and width options do not enter the reported box,
    /// which is zero unless data.Size holds three numbers.
    /// </summary>
    public override TemplateRole Role => TemplateRole.Marker;
    public override string Description => "painted line `length` m along its local Z, `width` wide (default 0.12), white or yellow; no collider";
    public override IReadOnlyList<TemplateOption> Options => _options;

    public override GameObject Build(LevelObjectData data, LevelBuild level)
    {
        var go = new GameObject("Line", level.Group.Transform);
        // IndexOf returns -1 for an unlisted name, which would throw here; the Choice option is
        // built from the same _colorNames array, so validated values have an index.
        var color = _colors[Array.IndexOf(_colorNames, data.Choice("color"))];
        Models.Line(data.Number("length"), data.Number("width"), color, go.Transform);
        return go;
    }
}
