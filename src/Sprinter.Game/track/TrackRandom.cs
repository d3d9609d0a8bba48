namespace Sprinter.Track;

/// <summary>
/// A generator that can be seeded again, so a pooled segment reuses its own. Each placed segment
/// draws what stands on it from one, seeded from the run's generator when the segment is asked
/// for: what lies on a segment then hangs only on the run's seed, not on when its pieces happened
/// to load or on what else drew meanwhile (clouds, the enemy, a runner slowed by a knock).
/// </summary>
public sealed class TrackRandom : Random
{
    ulong m_State;

    public TrackRandom(int seed = 0) : base(0) => Reseed(seed);

    public void Reseed(int seed) => m_State = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL);

    // SplitMix64: small, fast and well spread from neighbouring seeds.
    ulong NextUInt64()
    {
        unchecked
        {
            ulong z = m_State += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    // The top 32 bits scaled to [0, range).
    ulong Below(ulong range) => (NextUInt64() >> 32) * range >> 32;

    public override int Next() => (int)Below(int.MaxValue);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)Below((ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + (long)Below((ulong)((long)maxValue - minValue)));
    }

    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextUInt64() >> 40) * (1f / (1 << 24));

    protected override double Sample() => NextDouble();
}
