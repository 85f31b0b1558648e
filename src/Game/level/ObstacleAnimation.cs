using System.Collections;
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

    /// <summary>The colour of the current frame.</summary>
    public Color Current { get; private set; }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _propBlock = new MaterialPropertyBlock();
    }

    protected override void Start() => StartRoutine(Flash());

    /// <summary>The flash colour at a game time: a sine between the two colours.</summary>
    public Color ColorAt(float gameTime)
    {
        var s = MathF.Sin(Offset + gameTime * Speed);
        return Color.Lerp(Color1, Color2, Mathf.Clamp01((s + 1f) * 0.5f));
    }

    private IEnumerator Flash()
    {
        if (_renderer == null || _propBlock == null) yield break;
        _renderer.GetPropertyBlock(_propBlock);
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (t > Duration) yield break;
            Current = ColorAt(Time.GameTime);
            _propBlock.SetColor(MaterialPropertyBlock.ColorProperty, Current);
            _renderer.SetPropertyBlock(_propBlock);
            yield return null;
        }
    }
}
