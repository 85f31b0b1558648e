/// <summary>
/// A level's own choice of environment; every field left null keeps what the level's band of five
/// gives (ground and surroundings by level number, walls on, no weather, the band's sea).
/// </summary>
public sealed class EnvironmentSettings
{
    /// <summary>Ground material index 0..9 (see <see cref="GroundMaterials.Names"/>).</summary>
    public int? Ground { get; init; }

    /// <summary>Surroundings index 0..9 (see <see cref="SurroundingsModels.Names"/>).</summary>
    public int? Surroundings { get; init; }

    public bool? Walls { get; init; }
    public WeatherSettings? Weather { get; init; }
    public SeaSettings? Sea { get; init; }

    /// <summary>Lighting: "day", "morning", "evening" or "overcast"; null keeps the scene's.</summary>
    public string? TimeOfDay { get; init; }
}

public enum WeatherKind
{
    Rain,
    Dust,
}

/// <summary>Rain or blowing dust around the car.</summary>
public sealed class WeatherSettings
{
    public WeatherKind Kind { get; init; }

    /// <summary>Start colour of the particles; null keeps the effect's own.</summary>
    public Color? Color { get; init; }

    /// <summary>Multiplier of the authored emission, 0..2.</summary>
    public float Intensity { get; init; } = 1f;

    /// <summary>Wind velocity in metres per second per axis.</summary>
    public Vector3 Wind { get; init; }

    /// <summary>
    /// Whether it falls from the start. Null: yes, unless the level holds a rain trigger, whose
    /// button starts it.
    /// </summary>
    public bool? StartOn { get; init; }
}

/// <summary>A sea beyond the far end of the level, its texture drifting at <see cref="Speed"/>.</summary>
public sealed class SeaSettings
{
    public bool On { get; init; } = true;

    /// <summary>Texture units per second in X and Y.</summary>
    public Vector2 Speed { get; init; } = new(0.02f, 0.01f);
}
