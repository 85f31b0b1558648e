namespace Platform.Rendering;

public enum MinMaxMode
{
    Constant,
    /// <summary>A random value between <see cref="MinMaxValue.Min"/> and <see cref="MinMaxValue.Max"/>, drawn anew each time.</summary>
    TwoConstants,
}

/// <summary>A particle setting that is either one constant or a range between a lower and an upper constant.</summary>
public sealed class MinMaxValue
{
    public MinMaxValue(float constant)
    {
        Mode = MinMaxMode.Constant;
        Constant = constant;
    }

    public MinMaxValue(float min, float max)
    {
        Mode = MinMaxMode.TwoConstants;
        Min = min;
        Max = max;
    }

    public MinMaxMode Mode { get; set; }

    /// <summary>The value in <see cref="MinMaxMode.Constant"/> mode; 0 for a range unless set.</summary>
    public float Constant { get; set; }

    public float Min { get; set; }
    public float Max { get; set; }

    /// <summary>The value for a random number <paramref name="t"/> in 0..1.</summary>
    public float Evaluate(float t) => Mode == MinMaxMode.Constant ? Constant : Min + (Max - Min) * t;

    /// <summary>The mean value (the expected emission rate of a range).</summary>
    public float Mean => Mode == MinMaxMode.Constant ? Constant : (Min + Max) * 0.5f;
}
