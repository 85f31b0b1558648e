using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale (scrolled by effects), and
/// lighting response. Shared by reference between renderers; per-renderer colours go in property blocks.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }

    /// <summary>The "_Color" of the material; a renderer's property block overrides it.</summary>
    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>Added to texture coordinates after scaling, in texture units.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Texture repeats per texture-coordinate unit (meshes use metres, so repeats per metre).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Strength of the specular highlight, 0..1.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Blinn exponent: larger is a tighter, glossier highlight.</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>How much the surface glows by itself, 0 (lit) to 1 (unlit, full colour): lamps, lights.</summary>
    public float Emission { get; set; }
}
