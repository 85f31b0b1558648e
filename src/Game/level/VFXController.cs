using Platform.Rendering;

namespace VFXTools;

/// <summary>
/// Tunes a group of particle effects (rain streaks and splashes, blowing dust) from three settings:
/// a start colour, an intensity that multiplies each effect's authored emission rate, and a wind
/// velocity given to effects whose velocity over lifetime is enabled. The authored rate of each
/// effect is remembered on first use, so repeated settings always scale the authored rate.
/// </summary>
public class VFXController : Behaviour
{
    /// <summary>Highest intensity the setter accepts (twice the authored rate).</summary>
    public const float MaxIntensity = 2f;

    public Color particleColor = new(1f, 1f, 1f, 1f);

    /// <summary>Multiplier of the authored emission rates, 0..2 through <see cref="SetIntensity"/>.</summary>
    public float intensity = 1f;

    public Vector3 windDirection = Vector3.Zero;
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();
    public float[] defaultRateOverTimeValues = Array.Empty<float>();

    protected override void Awake() => ApplySettings();

    public void ApplySettings()
    {
        if (particleSystems.Length == 0) FindParticles();
        if (defaultRateOverTimeValues.Length != particleSystems.Length) Array.Resize(ref defaultRateOverTimeValues, particleSystems.Length);
        for (var i = 0; i < particleSystems.Length; i++)
        {
            var effect = particleSystems[i];
            if (effect == null) continue;
            effect.Main.StartColor = particleColor;
            var rate = effect.Emission.RateOverTime;
            // A range reads as its upper constant; the mode (not the current value) picks what is
            // written, so an effect turned down to 0 comes back when the intensity rises again.
            if (defaultRateOverTimeValues[i] == 0f) defaultRateOverTimeValues[i] = rate.Mode == MinMaxMode.Constant ? rate.Constant : rate.Max;
            var r = defaultRateOverTimeValues[i] * intensity;
            if (rate.Mode == MinMaxMode.Constant)
            {
                rate.Constant = r;
            }
            else
            {
                rate.Min = r;
                rate.Max = r;
            }
            var wind = effect.VelocityOverLifetime;
            if (wind.Enabled)
            {
                wind.X = windDirection.X;
                wind.Y = windDirection.Y;
                wind.Z = windDirection.Z;
            }
        }
    }

    /// <summary>The particle effects on this object and its active children; their authored rates are read anew.</summary>
    public void FindParticles()
    {
        particleSystems = GetComponentsInChildren<ParticleSystem>();
        defaultRateOverTimeValues = new float[particleSystems.Length];
    }

    public void SetParticleColor(Color newColor)
    {
        particleColor = newColor;
        ApplySettings();
    }

    public void SetIntensity(float newIntensity)
    {
        intensity = float.IsNaN(newIntensity) ? 0f : Math.Clamp(newIntensity, 0f, MaxIntensity);
        ApplySettings();
    }

    public void SetWindDirection(Vector3 newWindDirection)
    {
        windDirection = newWindDirection;
        ApplySettings();
    }

    public Color GetParticleColor() => particleColor;
    public float GetIntensity() => intensity;
    public Vector3 GetWindDirection() => windDirection;
}
