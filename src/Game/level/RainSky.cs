using Platform.Rendering;

/// <summary>While the rain falls the sky clouds over: greyer sky and fog, a weaker sun. Put back when the rain stops.</summary>
public class RainSky : Behaviour
{
    /// <summary>How far the sky moves towards the rain grey (0 none, 1 all the way).</summary>
    public float overcast = 0.65f;

    /// <summary>Share of the sun's strength that gets through the clouds.</summary>
    public float sunThrough = 0.6f;

    public Light? sun;

    private static readonly Color CloudTop = new(0.42f, 0.45f, 0.5f);
    private static readonly Color CloudHorizon = new(0.64f, 0.67f, 0.71f);

    private Color _top, _horizon, _fog, _ambient;
    private float _sunIntensity;
    private bool _applied;

    protected override void OnEnable()
    {
        _top = RenderSettings.SkyTopColor;
        _horizon = RenderSettings.SkyHorizonColor;
        _fog = RenderSettings.FogColor;
        _ambient = RenderSettings.AmbientColor;
        RenderSettings.SkyTopColor = Color.Lerp(_top, CloudTop, overcast);
        RenderSettings.SkyHorizonColor = Color.Lerp(_horizon, CloudHorizon, overcast);
        RenderSettings.FogColor = Color.Lerp(_fog, CloudHorizon, overcast);
        RenderSettings.AmbientColor = Color.Lerp(_ambient, new Color(0.45f, 0.47f, 0.5f), overcast * 0.5f);
        if (sun != null)
        {
            _sunIntensity = sun.Intensity;
            sun.Intensity *= sunThrough;
        }
        _applied = true;
    }

    protected override void OnDisable()
    {
        if (!_applied) return;
        _applied = false;
        RenderSettings.SkyTopColor = _top;
        RenderSettings.SkyHorizonColor = _horizon;
        RenderSettings.FogColor = _fog;
        RenderSettings.AmbientColor = _ambient;
        if (sun != null) sun.Intensity = _sunIntensity;
    }
}
