namespace Plinkora.Tools.SoundSynth.Core;

/// <summary>
/// A tiny xorshift generator. System.Random's sequence is not promised to stay the same across runtime versions, and the
/// generated files are committed, so noise must come from an algorithm we own.
/// </summary>
public sealed class DeterministicRandom
{
    private uint m_State;

    public DeterministicRandom(uint seed)
    {
        m_State = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        var x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (NextUInt() >> 8) / 16777216.0;

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float NextBipolar() => (float)(NextUnit() * 2.0 - 1.0);
}
