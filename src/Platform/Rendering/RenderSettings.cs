namespace Platform.Rendering;

public enum FogMode
{
    Off,
    Linear,
    ExponentialSquared,
}

/// <summary>The look shared by every camera: ambient light, distance fog and the sky's colours.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.36f, 0.4f, 0.48f);
    public static readonly Color DefaultSkyTop = new(0.29f, 0.55f, 0.88f);
    public static readonly Color DefaultSkyHorizon = new(0.78f, 0.88f, 0.97f);
    public static readonly Color DefaultSkyGround = new(0.55f, 0.6f, 0.62f);

    public static Color AmbientColor { get; set; } = DefaultAmbient;
    public static FogMode Fog { get; set; } = FogMode.ExponentialSquared;
    public static Color FogColor { get; set; } = DefaultSkyHorizon;

    /// <summary>Density of exponential-squared fog per metre (0.008: half the colour is fog at about 100 m).</summary>
    public static float FogDensity { get; set; } = 0.008f;
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 300f;

    public static Color SkyTopColor { get; set; } = DefaultSkyTop;
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizon;
    public static Color SkyGroundColor { get; set; } = DefaultSkyGround;

    /// <summary>Fraction of fog at a distance in metres (0 none, 1 only fog).</summary>
    public static float FogAmount(float distance) => Fog switch
    {
        FogMode.Linear => Math.Clamp((distance - FogStart) / MathF.Max(1e-3f, FogEnd - FogStart), 0f, 1f),
        FogMode.ExponentialSquared => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        _ => 0f,
    };

    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        Fog = FogMode.ExponentialSquared;
        FogColor = DefaultSkyHorizon;
        FogDensity = 0.008f;
        FogStart = 60f;
        FogEnd = 300f;
        SkyTopColor = DefaultSkyTop;
        SkyHorizonColor = DefaultSkyHorizon;
        SkyGroundColor = DefaultSkyGround;
    }
}
