using Platform.Rendering;
using Platform.Storage;
using VFXTools;

/// <summary>
/// Dresses the numbered levels (mode 3): a ground material and surroundings that change every five
/// levels, the surrounding walls, and the level's own choices of weather, sea and light. Levels above
/// 50 keep the scene's ground unless their file names one.
/// </summary>
public class EnvironmentChange : Behaviour
{
    public const string MODE_NUMBER_KEY = LevelsManager.MODE_NUMBER_KEY;

    /// <summary>Levels per band of ground and surroundings.</summary>
    public const int LevelsPerBand = 5;

    /// <summary>The last level that takes its ground from its band.</summary>
    public const int LastBandedLevel = 50;

    public Renderer? EnvironmentalPlane;
    public Material[] textures = Array.Empty<Material>();
    public GameObject[] SideEnvironment = Array.Empty<GameObject>();
    public int TextNumb;
    public int SideEnvNumb;
    public GameObject[] Walls = Array.Empty<GameObject>();

    /// <summary>The played level's road surfaces; they take the band's material with the plane.</summary>
    public Renderer[] levelGround = Array.Empty<Renderer>();

    /// <summary>What the played level's file chooses; null follows the bands.</summary>
    public LevelEnvironment? settings;

    public VFXController? rain;
    public VFXController? dust;
    public GameObject? sea;

    /// <summary>The surroundings whose sea comes on with them unless the level says otherwise.</summary>
    public int seaSurroundings = -1;

    public Light? sun;

    protected override void Awake()
    {
        if (Prefs.GetInt(MODE_NUMBER_KEY, 0) == 3) ActivateSideEnvironment();
    }

    public void ActivateSideEnvironment()
    {
        if (settings?.GroundBand is { } ground) SetGround(ground);
        else FloorTexChange(LevelsManager.levelNumber);
        if (settings?.Walls != false && Walls.Length > 0) Walls[0]?.SetActive(true);
        if (settings?.SurroundingsBand is { } side) SetSurroundings(side);
        else SideEnvironmentChange(LevelsManager.levelNumber);
        ApplySea();
        // The light first: rain clouds over whatever sky the hour gives.
        if (settings?.TimeOfDay is { } hour) TimeOfDay.Apply(hour, sun);
        ApplyWeather();
    }

    public void FloorTexChange(int levelNumber)
    {
        var i = BandIndex(levelNumber, textures.Length);
        if (i >= 0) SetGround(i);
    }

    public void SideEnvironmentChange(int levelNumber)
    {
        var i = BandIndex(levelNumber, SideEnvironment.Length);
        if (i >= 0) SetSurroundings(i);
    }

    /// <summary>
    /// The band of a level: (level − 1) ÷ 5 truncated, clamped to the entries there are; −1 for levels
    /// above 50 or when there are no entries.
    /// </summary>
    public static int BandIndex(int levelNumber, int count)
    {
        if (levelNumber > LastBandedLevel || count < 1) return -1;
        return Math.Clamp((levelNumber - 1) / LevelsPerBand, 0, count - 1);
    }

    private void SetGround(int index)
    {
        if (textures.Length == 0) return;
        TextNumb = Math.Clamp(index, 0, textures.Length - 1);
        var material = textures[TextNumb];
        if (EnvironmentalPlane != null) EnvironmentalPlane.Material = material;
        for (var i = 0; i < levelGround.Length; i++)
            if (levelGround[i] != null) levelGround[i].Material = material;
    }

    private void SetSurroundings(int index)
    {
        if (SideEnvironment.Length == 0) return;
        SideEnvNumb = Math.Clamp(index, 0, SideEnvironment.Length - 1);
        SideEnvironment[SideEnvNumb]?.SetActive(true);
    }

    private void ApplySea()
    {
        if (sea == null) return;
        var on = settings?.Sea?.On ?? (SideEnvNumb == seaSurroundings && SideEnvironment.Length > SideEnvNumb && SideEnvironment[SideEnvNumb] is { ActiveSelf: true });
        if (settings?.Sea is { } choice && sea.GetComponent<SeaWavesEffect>() is { } waves) waves.speed = choice.Speed;
        sea.SetActive(on);
    }

    private void ApplyWeather()
    {
        if (settings?.Weather is not { } weather) return;
        var effect = weather.Kind == WeatherKind.Rain ? rain : dust;
        if (effect == null) return;
        effect.particleColor = weather.Color;
        effect.SetWindDirection(weather.Wind);
        effect.SetIntensity(weather.Intensity);
        // Held back, it waits for a rain trigger's button.
        effect.GameObject.SetActive(weather.FromStart);
    }
}
