namespace Platform.Hosting;

/// <summary>
/// A fixed-size window of recent samples with median and 99th percentile. Never grows, so
/// recording a frame allocates nothing.
/// </summary>
public sealed class SampleWindow
{
    private readonly float[] _samples;
    private int _count;
    private int _next;

    public SampleWindow(int capacity = 1 << 16) => _samples = new float[capacity];

    public int Count => _count;

    public void Add(float value)
    {
        _samples[_next] = value;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;
    }

    public float Median => Percentile(0.5f);
    public float P99 => Percentile(0.99f);

    public float Percentile(float fraction)
    {
        if (_count == 0) return 0f;
        var copy = new float[_count];
        Array.Copy(_samples, copy, _count);
        Array.Sort(copy);
        var index = (int)MathF.Ceiling(fraction * _count) - 1;
        return copy[Math.Clamp(index, 0, _count - 1)];
    }
}
