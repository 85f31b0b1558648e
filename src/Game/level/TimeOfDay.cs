using Platform.Rendering;

/// <summary>
/// Lighting by the hour a level asks for: the sun climbs from 6 to 12 and sinks to 18, warmer and
/// weaker near the horizon; the night keeps a dim blue moonlight so the level stays playable.
/// </summary>
public static class TimeOfDay
{
    /// <summary>Sun height (degrees) at noon.</summary>
    public const float NoonElevation = 58f;

    /// <summary>Lowest light elevation (degrees): a sun or moon lower than this casts shadows across the whole level.</summary>
    public const float MinElevation = 12f;

    private static readonly Color NoonSun = new(1f, 0.96f, 0.88f);
    private static readonly Color LowSun = new(1f, 0.62f, 0.38f);
    private static readonly Color Moon = new(0.62f, 0.7f, 0.95f);

    /// <summary>Sets the sun, ambient light, sky and fog for an hour 0..24.</summary>
    public static void Apply(float hour, Light? sun)
    {
        hour = Math.Clamp(hour, 0f, 24f);
        // 0 at 6 and 18, 1 at noon, below 0 at night.
        var day = MathF.Sin((hour - 6f) / 12f * MathF.PI);
        var height = Math.Clamp(day, 0f, 1f);
        var warm = 1f - MathF.Sqrt(height);
        var night = Math.Clamp(-day * 4f, 0f, 1f);

        var sunColor = Color.Lerp(Color.Lerp(NoonSun, LowSun, warm), Moon, night);
        var intensity = 0.95f * (0.55f + 0.45f * height) * (1f - night) + 0.3f * night;
        var elevation = MinElevation + (NoonElevation - MinElevation) * height;
        // Morning light from the east (+X), evening from the west.
        var yaw = hour < 12f ? -90f + 55f * height : 90f - 55f * height;

        if (sun != null)
        {
            sun.Color = sunColor;
            sun.Intensity = intensity;
            sun.Transform.Rotation = Platform.Rotation.Euler(elevation, yaw, 0f);
        }
        var dusk = Color.Lerp(new Color(0.98f, 0.66f, 0.46f), new Color(0.08f, 0.1f, 0.2f), night);
        RenderSettings.SkyTopColor = Color.Lerp(Color.Lerp(new Color(0.24f, 0.3f, 0.55f), RenderSettings.DefaultSkyTop, height), new Color(0.02f, 0.03f, 0.08f), night);
        RenderSettings.SkyHorizonColor = Color.Lerp(dusk, RenderSettings.DefaultSkyHorizon, height);
        RenderSettings.FogColor = RenderSettings.SkyHorizonColor;
        RenderSettings.AmbientColor = Color.Lerp(Color.Lerp(new Color(0.4f, 0.36f, 0.42f), RenderSettings.DefaultAmbient, height), new Color(0.16f, 0.18f, 0.28f), night);
    }
}
