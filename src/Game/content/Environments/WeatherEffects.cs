using Platform.Rendering;
using VFXTools;

/// <summary>The rain and dust effects: particle groups under a <see cref="VFXController"/> that follow the camera.</summary>
public static class WeatherEffects
{
    /// <summary>Authored emission of the rain streaks (particles per second at intensity 1).</summary>
    public const float RainRate = 500f;

    /// <summary>Height of the rain emitter above the ground (m).</summary>
    public const float RainHeight = 14f;

    public static readonly Color RainColor = new(0.78f, 0.84f, 0.95f, 0.6f);
    public static readonly Color DustColor = new(0.82f, 0.7f, 0.52f, 0.4f);

    /// <summary>An inactive "Rain": streaks falling through a 30 m square ahead of the camera, and splashes on the ground.</summary>
    public static VFXController Rain(Transform? parent)
    {
        var root = new GameObject("Rain", parent);
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(0f, RainHeight, 0f);
        root.AddComponent<WeatherFollow>().ahead = 10f;

        var streaks = Effect(root.Transform, "Streaks", Vector3.Zero, new Vector3(30f, 0.5f, 30f), -Vector3.UnitY, RainRate, 0.9f);
        streaks.Main.StartSpeed = new MinMaxValue(16f, 20f);
        streaks.Main.StartSize = new MinMaxValue(0.07f);
        streaks.Renderer.RenderMode = ParticleRenderMode.Line;
        streaks.Renderer.VelocityScale = 0.05f;
        streaks.Renderer.FadeOut = 0.1f;
        streaks.VelocityOverLifetime.Enabled = true;

        var splashes = Effect(root.Transform, "Splashes", new Vector3(0f, 0.05f - RainHeight, 0f), new Vector3(24f, 0.1f, 24f), Vector3.UnitY, 0f, 0.2f);
        splashes.Emission.RateOverTime = new MinMaxValue(180f, 280f);
        splashes.Main.StartSpeed = new MinMaxValue(0.4f, 1f);
        splashes.Main.StartSize = new MinMaxValue(0.03f, 0.06f);
        splashes.Main.GravityModifier = 0.3f;
        Capacity(splashes, 280f, 0.2f);

        var vfx = root.AddComponent<VFXController>();
        vfx.particleColor = RainColor;
        return vfx;
    }

    /// <summary>An inactive "Dust": sand blown along the wind in fine streaks and grit, knee to head height.</summary>
    public static VFXController Dust(Transform? parent)
    {
        var root = new GameObject("Dust", parent);
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        root.AddComponent<WeatherFollow>().ahead = 10f;

        var streaks = Effect(root.Transform, "Streaks", Vector3.Zero, new Vector3(30f, 2.5f, 30f), Vector3.UnitY, 300f, 1.5f);
        streaks.Main.StartSpeed = new MinMaxValue(0.2f, 0.6f);
        streaks.Main.StartSize = new MinMaxValue(0.05f);
        streaks.Renderer.RenderMode = ParticleRenderMode.Line;
        streaks.Renderer.VelocityScale = 0.12f;
        streaks.Renderer.FadeOut = 0.4f;
        streaks.VelocityOverLifetime.Enabled = true;

        var grit = Effect(root.Transform, "Grit", Vector3.Zero, new Vector3(24f, 2f, 24f), Vector3.UnitY, 300f, 1.6f);
        grit.Main.StartSpeed = new MinMaxValue(0.2f, 0.8f);
        grit.Main.StartSize = new MinMaxValue(0.025f, 0.05f);
        grit.Renderer.FadeOut = 0.4f;
        grit.VelocityOverLifetime.Enabled = true;

        var vfx = root.AddComponent<VFXController>();
        vfx.particleColor = DustColor;
        vfx.windDirection = new Vector3(3f, 0f, 1f);
        return vfx;
    }

    private static ParticleSystem Effect(Transform parent, string name, Vector3 at, Vector3 box, Vector3 axis, float rate, float lifetime)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var p = go.AddComponent<ParticleSystem>();
        p.Main.Loop = true;
        p.Main.Duration = 5f;
        p.Main.StartLifetime = new MinMaxValue(lifetime);
        p.Main.SimulationSpace = ParticleSimulationSpace.World;
        p.Shape.Type = ParticleShapeType.Box;
        p.Shape.BoxSize = box;
        p.Shape.Axis = axis;
        p.Emission.RateOverTime = new MinMaxValue(rate);
        p.SetSeed((uint)(name.Length * 2654435761u));
        Capacity(p, rate, lifetime);
        return p;
    }

    /// <summary>Room for the particles alive at the highest intensity, so no emission is dropped.</summary>
    private static void Capacity(ParticleSystem p, float rate, float lifetime) =>
        p.Main.MaxParticles = (int)MathF.Ceiling(rate * VFXController.MaxIntensity * lifetime * 1.1f) + 8;
}
