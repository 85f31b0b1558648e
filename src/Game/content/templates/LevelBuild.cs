/// <summary>A level's objects as they are built: the group, objects by id, and what the set-up reads back.</summary>
public sealed class LevelBuild
{
    public LevelBuild(LevelData data, GameObject group, Vector2 carFootprint)
    {
        Data = data;
        Group = group;
        CarFootprint = carFootprint;
    }

    public LevelData Data { get; }
    public GameObject Group { get; }

    /// <summary>Width and length of the driven car's body; slot triggers are laid out from it.</summary>
    public Vector2 CarFootprint { get; }

    public Dictionary<string, GameObject> ById { get; } = new(StringComparer.Ordinal);
    public List<Transform> Checkpoints { get; } = new();
    public List<ParkingSlotObj> Slots { get; } = new();

    /// <summary>A screen canvas for labels that follow the level's objects (countdowns), made on first use.</summary>
    public Transform Labels
    {
        get
        {
            if (_labels != null) return _labels;
            var go = new GameObject("Labels", Group.Transform);
            go.AddComponent<Platform.UI.Canvas>().SortingOrder = LabelSortingOrder;
            return _labels = go.Transform;
        }
    }

    /// <summary>Labels draw under every panel of the gameplay screen.</summary>
    public const int LabelSortingOrder = -10;

    private Transform? _labels;

    /// <summary>The named animation definition, read once per level and shared by its objects (definitions are immutable).</summary>
    public Platform.Animation.AnimatorDefinition Animation(string name)
    {
        if (!_animations.TryGetValue(name, out var definition)) _animations[name] = definition = GameAnimations.Load(name);
        return definition;
    }

    private readonly Dictionary<string, Platform.Animation.AnimatorDefinition> _animations = new(StringComparer.Ordinal);

    /// <summary>The object built for id <paramref name="id"/> (the loader has checked it exists).</summary>
    public GameObject Get(string id) => ById[id];

    public GameObject[] GetAll(string[] ids)
    {
        var result = new GameObject[ids.Length];
        for (var i = 0; i < ids.Length; i++) result[i] = ById[ids[i]];
        return result;
    }
}
