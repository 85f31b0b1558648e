using System.Numerics;

namespace Platform.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A directional light shining along its transform's forward (+Z). The first enabled one lights the
/// scene and casts its shadows; the enabled flag is the behaviour's.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> _all = new();

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>Depth offset against shadow acne, in metres along the light.</summary>
    public float ShadowBias { get; set; } = 0.05f;

    /// <summary>Darkness of shadowed areas: 1 removes all direct light, 0 shows no shadow.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that lights the scene: the first enabled one, or null.</summary>
    public static Light? Main => _all.Count > 0 ? _all[0] : null;

    public static IReadOnlyList<Light> AllEnabled => _all;

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => _all.Remove(this);
}
