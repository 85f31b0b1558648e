namespace Platform.Input;

/// <summary>
/// A digital axis made analogue: moves towards the raw value at <see cref="Sensitivity"/> units per
/// second, back to 0 at <see cref="Gravity"/>, and snaps through 0 when the raw value reverses.
/// </summary>
public struct AxisSmoother
{
    /// <summary>Units per second towards a held direction (default 3).</summary>
    public float Sensitivity;

    /// <summary>Units per second back to rest (default 3).</summary>
    public float Gravity;

    public bool Snap;
    public float Value;

    public static AxisSmoother Default => new() { Sensitivity = 3f, Gravity = 3f, Snap = true };

    public float Step(float raw, float dt)
    {
        if (raw != 0f)
        {
            if (Snap && Value != 0f && MathF.Sign(raw) != MathF.Sign(Value)) Value = 0f;
            Value = Mathf.MoveTowards(Value, raw, Sensitivity * dt);
        }
        else
        {
            Value = Mathf.MoveTowards(Value, 0f, Gravity * dt);
        }
        return Value;
    }
}
