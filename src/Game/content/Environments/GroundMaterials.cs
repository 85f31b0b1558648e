using Platform.Rendering;

/// <summary>
/// The ten ground materials of the numbered levels, one per band of five levels in level order:
/// tarmac, concrete yard, cobbles, depot floor, sand, gravel, snow, brick paving, packed earth and
/// harbour deck. Shared (made once); scales are texture repeats per metre.
/// </summary>
public static class GroundMaterials
{
    public static readonly string[] Names =
    {
        "tarmac", "concrete", "cobbles", "depotFloor", "sand", "gravel", "snow", "bricks", "dirt", "planks",
    };

    private static Material[]? _all;

    public static int Count => Names.Length;

    /// <summary>The materials in band order.</summary>
    public static Material[] All => _all ??= new[]
    {
        Make("Tarmac", GroundTextures.Tarmac, 0.125f, 0.06f),
        Make("ConcreteYard", ProceduralTextures.Concrete, 0.2f, 0.08f),
        Make("Cobbles", GroundTextures.Cobbles, 0.6f, 0.12f),
        Make("DepotFloor", GroundTextures.DepotFloor, 0.1f, 0.3f, 40f),
        Make("Sand", GroundTextures.Sand, 0.08f, 0.02f),
        Make("Gravel", GroundTextures.Gravel, 0.5f, 0.04f),
        Make("Snow", GroundTextures.Snow, 0.06f, 0.2f, 16f),
        Make("Bricks", GroundTextures.Bricks, 0.35f, 0.06f),
        Make("Dirt", GroundTextures.Dirt, 0.1f, 0.02f),
        Make("Planks", GroundTextures.Planks, 0.25f, 0.05f),
    };

    private static Material Make(string name, Texture texture, float repeatsPerMetre, float specular, float shininess = 8f) =>
        new(name, Color.White, texture)
        {
            MainTextureScale = new Vector2(repeatsPerMetre, repeatsPerMetre),
            Specular = specular,
            Shininess = shininess,
        };
}
