/// <summary>
/// A surroundings placeholder: its scenery is built the first time the object is switched on, so a
/// level builds only the one surroundings it shows.
/// </summary>
public sealed class LazySurroundings : Behaviour
{
    public int kind;
    public PlayArea area;

    public bool IsBuilt { get; private set; }

    protected override void Awake()
    {
        IsBuilt = true;
        SurroundingsModels.Build(kind, Transform, area);
    }
}
