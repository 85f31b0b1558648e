namespace Platform;

/// <summary>
/// A small seeded random sequence (xorshift32): the same numbers every run for the same seed, no
/// allocation. A mutable struct: keep it in a field and call it there, not on a copy.
/// </summary>
public struct XorShift32
{
    private uint _state;

    /// <param name="seed">Any value; 0 (which would stick at 0) is taken as 1.</param>
    public XorShift32(uint seed) => _state = seed == 0 ? 1u : seed;

    /// <summary>The next number in 0..1 (1 excluded), 24 bits of precision.</summary>
    public float NextFloat()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
