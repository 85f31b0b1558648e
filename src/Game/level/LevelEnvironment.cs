/// <summary>
/// A level file's optional "environment" section: which ground and surroundings it shows, its
/// walls, weather, sea and time of day. Absent values leave the choice to the level number.
/// </summary>
public sealed record LevelEnvironment
{
    /// <summary>Highest ground or surroundings band (ten of each).</summary>
    public const int MaxBand = 9;

    /// <summary>Ground material band 0..<see cref="MaxBand"/>; null: the band of the level number.</summary>
    public int? GroundBand { get; init; }

    /// <summary>Surroundings band 0..<see cref="MaxBand"/>; null: the band of the level number.</summary>
    public int? SurroundingsBand { get; init; }

    /// <summary>Whether the walls around the ground are switched on.</summary>
    public bool Walls { get; init; } = true;

    /// <summary>Rain or dust; null: clear weather.</summary>
    public LevelWeather? Weather { get; init; }

    /// <summary>The sea beside the ground; null: as the surroundings have it.</summary>
    public LevelSea? Sea { get; init; }

    /// <summary>Hour of the day 0..24 for the lighting; null: the scene's daylight.</summary>
    public float? TimeOfDay { get; init; }
}

public enum WeatherKind
{
    Rain,
    Dust,
}

/// <summary>
/// The level's particle weather: its kind, particle colour, intensity (0..2, a multiplier of the
/// authored emission) and wind (particle velocity, m/s per axis). <see cref="FromStart"/> false
/// holds it back until a rain trigger's button switches it on.
/// </summary>
public sealed record LevelWeather(WeatherKind Kind, Color Color, float Intensity, Vector3 Wind, bool FromStart);

/// <summary>The sea: on or off, and its texture drift in texture units per second.</summary>
public sealed record LevelSea(bool On, Vector2 Speed);
