using Platform.Rendering;

/// <summary>Lighting moods a level may ask for: the sun's colour, strength and height, ambient light, sky and fog.</summary>
public static class TimeOfDay
{
    public static readonly string[] Names = { "day", "morning", "evening", "overcast" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Sets the lighting for <paramref name="name"/>; "day" and unknown names leave the scene's.</summary>
    public static void Apply(string name, Light? sun)
    {
        switch (name)
        {
            case "morning":
                Set(sun, new Color(1f, 0.86f, 0.7f), 0.8f, 22f, 60f, new Color(0.42f, 0.42f, 0.5f),
                    new Color(0.4f, 0.56f, 0.82f), new Color(0.96f, 0.82f, 0.7f), 0.009f);
                break;
            case "evening":
                Set(sun, new Color(1f, 0.66f, 0.42f), 0.75f, 14f, -120f, new Color(0.42f, 0.36f, 0.42f),
                    new Color(0.22f, 0.26f, 0.5f), new Color(0.98f, 0.64f, 0.44f), 0.01f);
                break;
            case "overcast":
                Set(sun, new Color(0.85f, 0.88f, 0.92f), 0.45f, 60f, -35f, new Color(0.52f, 0.54f, 0.58f),
                    new Color(0.5f, 0.54f, 0.6f), new Color(0.72f, 0.74f, 0.77f), 0.013f);
                break;
        }
    }

    private static void Set(Light? sun, Color color, float intensity, float pitch, float yaw, Color ambient, Color skyTop, Color horizon, float fog)
    {
        if (sun != null)
        {
            sun.Color = color;
            sun.Intensity = intensity;
            sun.Transform.Rotation = Platform.Rotation.Euler(pitch, yaw, 0f);
        }
        RenderSettings.AmbientColor = ambient;
        RenderSettings.SkyTopColor = skyTop;
        RenderSettings.SkyHorizonColor = horizon;
        RenderSettings.FogColor = horizon;
        RenderSettings.FogDensity = fog;
    }
}
