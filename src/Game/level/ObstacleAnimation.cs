using Platform.Rendering;

/// <summary>Makes a knocked obstacle flash between two colours for a minute.</summary>
public class ObstacleAnimation : Behaviour
{
    /// <summary>Seconds the flashing lasts.</summary>
    public const float Duration = 60f;

    public Color Color1 = new(1f, 0f, 0f, 1f);
    public Color Color2 = new(1f, 1f, 1f, 1f);
    public float Speed = 6f;
    public float Offset = 1f;

    public Renderer? _renderer;
    public MaterialPropertyBlock? _propBlock;

    private readonly FlashRoutine _flash;

    public ObstacleAnimation() => _flash = new FlashRoutine(this);

    /// <summary>
    /// Gives an obstacle that can be knocked its flashing at load, switched off until the knock
    /// (<see cref="Flash"/>), so the knock itself allocates nothing.
    /// </summary>
    public static void Prepare(GameObject obstacle)
    {
        if (obstacle.GetComponent<Platform.Physics.Collider>() == null || obstacle.GetComponent<ObstacleAnimation>() != null) return;
        var flash = obstacle.AddComponent<ObstacleAnimation>();
        flash.Flashed = false;
        flash.Enabled = false;
    }

    /// <summary>Starts the obstacle's flashing at its first knock; later knocks leave it as it is.</summary>
    public static void Flash(GameObject obstacle)
    {
        var flash = obstacle.GetComponent<ObstacleAnimation>();
        if (flash == null) obstacle.AddComponent<ObstacleAnimation>();
        else if (!flash.Flashed)
        {
            flash.Flashed = true;
            flash.Enabled = true;
        }
    }

    /// <summary>False while a flashing prepared at load waits for its knock.</summary>
    public bool Flashed { get; private set; } = true;

    /// <summary>The colour of the current frame.</summary>
    public Color Current { get; private set; }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _propBlock = new MaterialPropertyBlock();
    }

    protected override void Start() => StartRoutine(_flash);

    /// <summary>The flash colour at a game time: a sine between the two colours.</summary>
    public Color ColorAt(float gameTime)
    {
        var s = MathF.Sin(Offset + gameTime * Speed);
        return Color.Lerp(Color1, Color2, Mathf.Clamp01((s + 1f) * 0.5f));
    }

    /// <summary>The flashing, kept with the obstacle so a knock starts it without allocating.</summary>
    private sealed class FlashRoutine(ObstacleAnimation owner) : RestartableRoutine
    {
        private float _elapsed;

        protected override void OnRewind() => _elapsed = 0f;

        // PERF: every frame for a minute after a knock.
        protected override bool Resume()
        {
            var renderer = owner._renderer;
            var block = owner._propBlock;
            if (renderer == null || block == null) return false;
            if (Step == 0) renderer.GetPropertyBlock(block);
            _elapsed += Time.DeltaTime;
            if (_elapsed > Duration) return false;
            owner.Current = owner.ColorAt(Time.GameTime);
            block.SetColor(MaterialPropertyBlock.ColorProperty, owner.Current);
            renderer.SetPropertyBlock(block);
            return Wait(null, 1);
        }
    }
}
