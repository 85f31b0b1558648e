/// <summary>
/// The registry of level-object templates: every template a level file may name, one line each.
/// A new kind of object is one template file and one line here.
/// </summary>
public static class LevelTemplates
{
    private static readonly LevelTemplate[] _all =
    {
        new ConeTemplate(),
        new LongBarrierTemplate(),
        new ConcreteBarrierTemplate(),
        new ColorBarrierTemplate(),
        new PoleTemplate(),
        new BarrelTemplate(),
        new ContainerTemplate(),
        new WallTemplate(),
        new FinishTemplate(),
        new ObstacleTriggerTemplate(),
        new ParkingSlotTemplate(),
        new CheckpointTemplate(),
        new BarrierTemplate(),
        new TrafficLightTemplate(),
        new FinishLineTemplate(),
        new RelayTriggerTemplate(),
        new PropTriggerTemplate(),
        new RainTriggerTemplate(),
        new ParkedCarTemplate(),
        new KerbTemplate(),
        new LineTemplate(),
        new RampTemplate(),
    };

    private static readonly Dictionary<string, LevelTemplate> _byName = ByName();
    private static readonly Dictionary<string, ObstacleBody> _bodyByTag = BodiesByTag();

    public static IReadOnlyList<LevelTemplate> All => _all;

    public static bool TryGet(string name, out LevelTemplate template) => _byName.TryGetValue(name, out template!);

    public static LevelTemplate Get(string name) => _byName[name];

    /// <summary>Template names, for error messages and the docs.</summary>
    public static IEnumerable<string> Names => _byName.Keys;

    /// <summary>The light-obstacle body of objects tagged <paramref name="tag"/>, or null for every other tag.</summary>
    public static ObstacleBody? BodyForTag(string tag) => _bodyByTag.TryGetValue(tag, out var body) ? body : null;

    private static Dictionary<string, LevelTemplate> ByName()
    {
        var map = new Dictionary<string, LevelTemplate>(StringComparer.Ordinal);
        foreach (var t in _all)
            if (!map.TryAdd(t.Name, t)) throw new InvalidOperationException("Two templates are named " + t.Name);
        return map;
    }

    private static Dictionary<string, ObstacleBody> BodiesByTag()
    {
        var map = new Dictionary<string, ObstacleBody>(StringComparer.Ordinal);
        foreach (var t in _all)
            if (t.Body is { } body) map[t.Tag] = body;
        return map;
    }
}
