using Platform.Rendering;

/// <summary>The shared materials of the game's models and grounds, made once and reused.</summary>
public static class GameMaterials
{
    private static readonly Dictionary<Color, Material> _paints = new();
    private static readonly Dictionary<Color, Material> _lamps = new();
    private static Material? _vertexColored;
    private static Material? _asphalt;
    private static Material? _grass;
    private static Material? _concrete;
    private static Material? _roadPaint;

    /// <summary>White material for meshes that carry their colours per vertex.</summary>
    public static Material VertexColored => _vertexColored ??= new Material("VertexColored", Color.White) { Specular = 0.2f, Shininess = 24f };

    public static Material Asphalt => _asphalt ??= new Material("Asphalt", new Color(0.95f, 0.95f, 0.97f), ProceduralTextures.Asphalt)
    {
        MainTextureScale = new Vector2(0.125f, 0.125f),
        Specular = 0.05f,
        Shininess = 8f,
    };

    public static Material Grass => _grass ??= new Material("Grass", Color.White, ProceduralTextures.Grass)
    {
        MainTextureScale = new Vector2(0.1f, 0.1f),
        Specular = 0.02f,
        Shininess = 4f,
    };

    public static Material Concrete => _concrete ??= new Material("Concrete", Color.White, ProceduralTextures.Concrete)
    {
        MainTextureScale = new Vector2(0.25f, 0.25f),
        Specular = 0.08f,
        Shininess = 8f,
    };

    /// <summary>Worn road paint; recolour per renderer with the "_Color" property.</summary>
    public static Material RoadPaint => _roadPaint ??= new Material("RoadPaint", new Color(0.96f, 0.96f, 0.94f), ProceduralTextures.Paint)
    {
        MainTextureScale = new Vector2(0.5f, 0.5f),
        Specular = 0.1f,
    };

    /// <summary>Glossy car paint or plastic of one colour.</summary>
    public static Material Paint(Color color)
    {
        if (!_paints.TryGetValue(color, out var m))
            _paints[color] = m = new Material("Paint", color) { Specular = 0.55f, Shininess = 48f };
        return m;
    }

    /// <summary>A lamp lens that glows in its colour (dark colours read as off).</summary>
    public static Material Lamp(Color color)
    {
        if (!_lamps.TryGetValue(color, out var m))
            _lamps[color] = m = new Material("Lamp", color) { Emission = 0.85f, Specular = 0.6f, Shininess = 64f };
        return m;
    }
}
