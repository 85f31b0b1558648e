/*
 * Describes the burst in code: Template pairs a name with Build, which returns an object carrying
 * one configured particle system. Build never starts it explicitly; PlayOnAwake leaves that to the
 * instance's own activation.
 */
using Platform.Rendering;

/// <summary>The finish confetti: a one-shot burst of coloured flakes in front of the camera.</summary>
public static class Confetti
{
    public const string TemplateName = "Confetti";

    /// <summary>Seconds the burst runs; its instance goes back to the pool after this.</summary>
    public const float Duration = 3f;

    public static readonly Prefab Template = new(TemplateName, Build);

    private static GameObject Build()
    {
        var go = new GameObject(TemplateName);
        var fx = go.AddComponent<ParticleSystem>();
        fx.Main.Duration = Duration;
        fx.Main.Loop = false;
        fx.Main.PlayOnAwake = true;
        // The longest life, 2.6 s, stays under Duration, so flakes born at the start fade out
        // before the run ends; raise both together.
        fx.Main.StartLifetime = new MinMaxValue(1.8f, 2.6f);
        fx.Main.StartSpeed = new MinMaxValue(0.8f, 1.6f);
        fx.Main.StartSize = new MinMaxValue(0.025f, 0.045f);
        fx.Main.StartSpin = 360f;
        fx.Main.GravityModifier = 0.12f;
        fx.Main.Drag = 0.6f;
        fx.Main.MaxParticles = 300;
        fx.Main.StartColorPalette = new[]
        {
            new Color(1f, 0.82f, 0.15f), new Color(0.25f, 0.85f, 0.35f), new Color(0.95f, 0.3f, 0.25f),
            new Color(0.3f, 0.6f, 1f), new Color(1f, 0.6f, 0.1f), Color.White,
        };
        // With no continuous emission, every flake comes from the burst, whose 220 fit under the
        // cap of 300.
        fx.Emission.RateOverTime = new MinMaxValue(0f);
        fx.Emission.BurstCount = 220;
        fx.Shape.Type = ParticleShapeType.Cone;
        fx.Shape.Angle = 55f;
        fx.Shape.Radius = 0.1f;
        fx.Shape.Axis = new Vector3(0f, 1f, 0f);
        return go;
    }
}
