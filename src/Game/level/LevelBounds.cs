/// <summary>
/// Watches the car leave the level: fallen below the ground or driven past the ground's edge. It
/// then counts as a failed run (mode 1: back to the last checkpoint), once until the car is back.
/// </summary>
public class LevelBounds : Behaviour
{
    /// <summary>Metres below the road at which the car has fallen off.</summary>
    public float fallDepth = 3f;

    /// <summary>Half the side of the square the car must stay in, centred on the origin (m).</summary>
    public float halfExtent = GameplaySceneBuilder.PlaneSize / 2f - 2f;

    private CollissionsManager? _rules;
    private bool _left;

    /// <summary>True from leaving until the car stands inside again.</summary>
    public bool HasLeft => _left;

    protected override void Awake() => _rules = GetComponent<CollissionsManager>();

    // PERF: a few compares per frame.
    protected override void Update()
    {
        var p = Transform.Position;
        var outside = p.Y < -fallDepth || MathF.Abs(p.X) > halfExtent || MathF.Abs(p.Z) > halfExtent;
        if (!outside)
        {
            _left = false;
            return;
        }
        if (_left) return;
        _left = true;
        _rules?.LeftLevel();
    }
}
