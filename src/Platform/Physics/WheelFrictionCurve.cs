namespace Platform.Physics;

/// <summary>
/// Tyre friction as a function of slip: a cubic rise from 0 to the extremum (zero slope there),
/// a smooth fall to the asymptote, flat beyond. Values are friction coefficients (force / load);
/// <see cref="Stiffness"/> scales the whole curve. Slip is the slip ratio (forward) or the slip
/// angle in radians (sideways).
/// </summary>
public readonly struct WheelFrictionCurve
{
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Forward default: extremum (0.4, 1.0), asymptote (0.8, 0.5), stiffness 1.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Sideways default: extremum (0.2, 1.0), asymptote (0.5, 0.75), stiffness 1.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    public float ExtremumSlip { get; }
    public float ExtremumValue { get; }
    public float AsymptoteSlip { get; }
    public float AsymptoteValue { get; }
    public float Stiffness { get; }

    public bool IsValid =>
        ExtremumSlip > 0f && AsymptoteSlip > ExtremumSlip && ExtremumValue > 0f && AsymptoteValue > 0f && Stiffness >= 0f
        && float.IsFinite(ExtremumSlip + AsymptoteSlip + ExtremumValue + AsymptoteValue + Stiffness);

    /// <summary>Peak friction coefficient (extremum value × stiffness).</summary>
    public float Peak => ExtremumValue * Stiffness;

    /// <summary>Friction coefficient at |slip|, without the stiffness factor.</summary>
    public float Shape(float slip)
    {
        float s = MathF.Abs(slip);
        if (s < ExtremumSlip)
        {
            float t = s / ExtremumSlip;
            return ExtremumValue * (t + t * t - t * t * t);
        }
        return Falling(s);
    }

    /// <summary>Friction coefficient at |slip|, stiffness included.</summary>
    public float Evaluate(float slip) => Stiffness * Shape(slip);

    /// <summary>Flat at the peak up to the extremum, then the falling branch: the longitudinal bound.</summary>
    public float FlatTop(float slip)
    {
        float s = MathF.Abs(slip);
        return Stiffness * (s <= ExtremumSlip ? ExtremumValue : Falling(s));
    }

    private float Falling(float s)
    {
        if (s >= AsymptoteSlip) return AsymptoteValue;
        float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * (3f * t * t - 2f * t * t * t);
    }
}
